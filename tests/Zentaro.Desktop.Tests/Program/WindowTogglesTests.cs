using System.Text.Json;
using Zentaro.Desktop.Tests.Window;
using Zentaro.Tests;

namespace Zentaro.Desktop.Tests.Program;

/// <summary>M and F11 (and Alt+Enter) in the real window: they act anywhere, and the next run starts as they left it.</summary>
public sealed class WindowTogglesTests(ProgramDisplayFixture display) : IClassFixture<ProgramDisplayFixture>, IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zentaro-toggles-").FullName;

    [SkippableFact]
    public async Task Mute_and_fullscreen_are_kept_for_the_next_run()
    {
        Requires.Display(display);
        string settingsFile = Path.Combine(_dir, "data", "settings.json");

        await Run("key:m@5; key:f11@10");
        Assert.Equal(("true", "true"), Kept(settingsFile));

        // The second run starts muted and full-screen: the same keys (Alt+Enter this time) turn both back.
        await Run("key:m@5; key:alt+enter@10");
        Assert.Equal(("false", "false"), Kept(settingsFile));

        // Two presses in one run leave the setting where it started.
        await Run("key:m@5; key:m@8");
        Assert.Equal(("false", "false"), Kept(settingsFile));
    }

    private async Task Run(string script)
    {
        var result = await ProgramRun.RunAsync(
            ["--screenshot", Path.Combine(_dir, "shot.png"), "--frames", "20", "--seed", "3", "--data-dir", Path.Combine(_dir, "data"), "--Ads:Enabled=false", "--script", script],
            _dir,
            new Dictionary<string, string?> { ["DISPLAY"] = display.Display });
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
    }

    private static (string? Mute, string? Fullscreen) Kept(string file)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(file));
        var root = json.RootElement;
        return (Value(root, "Sound", "Mute"), Value(root, "Display", "Fullscreen"));
    }

    private static string? Value(JsonElement root, string section, string key) =>
        root.TryGetProperty(section, out var s) && s.TryGetProperty(key, out var v) ? v.ToString() : null;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
