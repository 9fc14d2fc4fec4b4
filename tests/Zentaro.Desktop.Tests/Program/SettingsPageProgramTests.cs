using System.Text.Json;
using Zentaro.Desktop.Settings;
using Pages = Zentaro.Desktop.Tests.Config.SettingsPageRunTests;

namespace Zentaro.Desktop.Tests.Program;

/// <summary>The settings pages driven through --script in headless runs of the program, and the next run starting with what was set.</summary>
public sealed class SettingsPageProgramTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zentaro-settings-page-").FullName;

    [Fact]
    public async Task What_the_pages_change_is_kept_and_the_next_run_starts_with_it()
    {
        string script = string.Join("; ",
            $"{Pages.OpenFromBoard}@3", $"{Pages.Sound}@6", "click:402,210@9", "key:escape@12",
            $"{Pages.Display}@15", "click:270,498@18", "click:400,570@21", "key:escape@24",
            $"{Pages.Player}@27", "click:270,210@30", "text:Zoë Ö@33", "key:enter@36", "key:escape@39",
            // Keys in play; Pause's keyboard key becomes p (its pad button stays).
            $"{Pages.Keys}@42", "click:400,180@45", "click:270,242@48", "key:p@51");
        var first = await Run(script, frames: 20);
        Assert.Equal(("keyBindings", true), (first.GetProperty("panel").GetString(), first.GetProperty("paused").GetBoolean()));

        var kept = PlayerSettingsLoader.Load([], UserSettings.Load(DataDirectory));
        Assert.Equal((80, true, FacePaletteName.HighContrast, "Zoë Ö"), (kept.EffectsVolume, kept.Symbols, kept.Palette, kept.PlayerName));
        Assert.Equal(["p", "padstart"], kept.InputBindings["Pause"]);

        // The next run: p pauses, Escape no longer does, and the games service signed the player in under the name.
        var second = await Run("key:escape@3; key:p@6", frames: 20);
        Assert.Equal(("pause", true), (second.GetProperty("panel").GetString(), second.GetProperty("paused").GetBoolean()));
        Assert.Equal("Zoë Ö", second.GetProperty("localUserName").GetString());
        var third = await Run("key:escape@3", frames: 20);
        Assert.Equal(JsonValueKind.Null, third.GetProperty("panel").ValueKind);

        // Reset on the keys page puts the defaults back, in the file too.
        await Run($"{Pages.OpenFromBoard}@3; {Pages.Keys}@6; click:155,850@9", frames: 20);
        Assert.Empty(PlayerSettingsLoader.Load([], UserSettings.Load(DataDirectory)).InputBindings);
        var fifth = await Run("key:escape@3", frames: 20);
        Assert.Equal("pause", fifth.GetProperty("panel").GetString());
    }

    private string DataDirectory => Path.Combine(_dir, "data");

    private async Task<JsonElement> Run(string script, int frames)
    {
        var run = await ProgramRun.RunAsync(["--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "5", "--data-dir", DataDirectory, "--Ads:Enabled=false", "--script", script]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        return JsonDocument.Parse(run.Output.Trim().Split('\n')[^1]).RootElement.Clone();
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
