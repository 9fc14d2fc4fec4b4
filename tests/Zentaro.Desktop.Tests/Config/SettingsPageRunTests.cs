using System.Text.Json;
using Zentaro.Desktop.Settings;
using Zentaro.Desktop.Tests.Program;
using Zentaro.Game.Actions;
using Zentaro.Game.Menus;
using Zentaro.Game.State;

namespace Zentaro.Desktop.Tests.Config;

/// <summary>The settings pages driven through --script in headless runs of the program, and the next run starting with what was set.</summary>
[Collection(InProcessCollection.Name)]
public sealed class SettingsPageRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zentaro-settings-page-").FullName;

    // Points on the 540 × 960 headless screen (y down) of the pages' controls.
    private const string OpenFromBoard = "click:465,26";
    private const string Sound = "click:270,250", Display = "click:270,340", Player = "click:270,430", Keys = "click:270,520";

    [Fact]
    public async Task What_the_pages_change_is_kept_and_the_next_run_starts_with_it()
    {
        string script = string.Join("; ",
            $"{OpenFromBoard}@3", $"{Sound}@6", "click:402,210@9", "key:escape@12",
            $"{Display}@15", "click:270,498@18", "click:400,570@21", "key:escape@24",
            $"{Player}@27", "click:270,210@30", "text:Zoë Ö@33", "key:enter@36", "key:escape@39",
            // Keys in play; Pause's keyboard key becomes p (its pad button stays).
            $"{Keys}@42", "click:400,180@45", "click:270,242@48", "key:p@51");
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
        await Run($"{OpenFromBoard}@3; {Keys}@6; click:155,850@9", frames: 20);
        Assert.Empty(PlayerSettingsLoader.Load([], UserSettings.Load(DataDirectory)).InputBindings);
        var fifth = await Run("key:escape@3", frames: 20);
        Assert.Equal("pause", fifth.GetProperty("panel").GetString());
    }

    [Theory]
    // Cursor up (in play) pressed as a: Turn left holds it. Mute (anywhere) as w: Turn up holds it.
    [InlineData(1, 1, "a", "a: taken by Turn left (In play)")]
    [InlineData(0, 2, "w", "w: taken by Turn up (In play)")]
    public void A_key_that_another_action_holds_is_refused_and_the_page_names_the_holder(int clicksOnGroup, int row, string key, string message)
    {
        string groups = string.Concat(Enumerable.Range(0, clicksOnGroup).Select(i => $"click:400,180@{9 + (3 * i)}; "));
        string script = $"{OpenFromBoard}@3; {Keys}@6; {groups}click:270,{242 + (55 * row)}@20; key:{key}@23";
        var options = CommandLine.Parse(["--headless", "--frames", "30", "--seed", "5", "--data-dir", DataDirectory, "--script", script]);
        var game = GameSession.CreateOffline(options.Seed, DataDirectory, audio: null, new ScreenArea(0, 0, 540, 960));
        try
        {
            var before = game.Scene.Input.ActionMap().ToNames();
            var page = game.Scene.FindComponent<KeyBindingsPage>()!;
            GameRun.Headless(game, options).PlayHeadless();
            Assert.Equal(message, page.Message!.Value);
            Assert.Equal(before, game.Scene.Input.ActionMap().ToNames());
            Assert.Null(page.Waiting);
        }
        finally
        {
            game.Scene.Dispose();
        }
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
