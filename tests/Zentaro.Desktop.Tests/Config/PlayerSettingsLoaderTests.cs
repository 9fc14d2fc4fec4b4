using Zentaro.Desktop.Settings;
using Zentaro.Engine;
using Zentaro.Tests;

namespace Zentaro.Desktop.Tests.Config;

/// <summary>A settings file the player's game wrote, then edited or left by another version: what can be used of it is.</summary>
[Collection(InProcessCollection.Name)]
public sealed class PlayerSettingsLoaderTests
{
    [Theory]
    // One bad value: it alone falls back, the rest stand, the file is left as it was.
    [InlineData("""{ "Sound": { "EffectsVolume": "loud" }, "Display": { "Symbols": "true" } }""", "Sound:EffectsVolume", true)]
    [InlineData("""{ "Player": { "Name": "a/b" }, "Display": { "Symbols": "true" } }""", "Player:Name", true)]
    [InlineData("""{ "Window": { "Width": "-5" }, "Display": { "Symbols": "true" } }""", "Window:Width", true)]
    // Bad values of every kind at once, found in one reading: each falls back, the one line names them all.
    [InlineData("""{ "Sound": { "EffectsVolume": "loud", "MusicVolume": "200" }, "Player": { "Name": ["a"] }, "Display": { "Symbols": "true" } }""", "Player:Name:0, Sound:EffectsVolume, Sound:MusicVolume keep their default", true)]
    // A section of a newer version's file.
    [InlineData("""{ "Future": { "Setting": "1" }, "Display": { "Symbols": "true" } }""", "Future:Setting", true)]
    // Values that are only bad together (one key for two actions in play): the whole file is set aside.
    [InlineData("""{ "Input": { "Pause": "x", "TurnUp": "x" }, "Display": { "Symbols": "true" } }""", "x", false)]
    public void A_value_that_cannot_be_used_falls_back_with_one_log_line(string content, string named, bool symbolsKept)
    {
        using var dir = new TempDirectory();
        string path = Path.Combine(dir.Path, UserSettings.FileName);
        File.WriteAllText(path, content);
        var log = new MemoryLogSink();
        Log.AddSink(log);
        GameSettings settings;
        try
        {
            settings = PlayerSettingsLoader.Load([], UserSettings.Load(dir.Path));
        }
        finally
        {
            Log.RemoveSink(log);
        }

        string line = Assert.Single(log.Lines).Message;
        Assert.Contains(named, line, StringComparison.Ordinal);
        Assert.Contains(path, line, StringComparison.Ordinal);
        Assert.Equal(symbolsKept, settings.Symbols);
        Assert.Equal((100, null, null), (settings.EffectsVolume, settings.PlayerName, settings.WindowSize));
        Assert.Equal(symbolsKept, File.Exists(path));
    }
}
