/*
 * Exercises the player's settings file with real files in temporary directories. Persistence is
 * judged by loading a second UserSettings from the same directory, not by asking the instance that
 * wrote. The cases are values of several types surviving a reload, unreadable content being moved
 * aside, and a rejected key changing neither the file nor the values in memory.
 */
using System.Text.Json;
using Zentaro.Desktop.Settings;
using Zentaro.Engine;
using Zentaro.Tests;

namespace Zentaro.Desktop.Tests.Config;

/// <summary>The settings file the game writes for the player.</summary>
[Collection(InProcessCollection.Name)]
public sealed class UserSettingsTests
{
    [Fact]
    public void A_change_is_written_at_once_and_read_back_by_the_next_start()
    {
        using var dir = new TempDirectory();
        var settings = UserSettings.Load(dir.Path);
        Assert.Empty(settings.Values);
        // A non-ASCII letter and quotation marks make the name depend on correct escaping in both
        // directions.
        settings.Set("Player:Name", "Zoë \"Z\"");
        settings.Set("Audio:Volume", 70);
        settings.Set("Audio:Muted", true);
        settings.Set("Input:Pause", "escape,p");

        var next = UserSettings.Load(dir.Path);
        Assert.Equal("Zoë \"Z\"", next.Get("Player:Name"));
        Assert.Equal(70, next.Get("Audio:Volume", 0));
        Assert.True(next.Get("Audio:Muted", false));
        Assert.Equal(5, next.Get("Audio:Missing", 5));
        // Plain nested JSON a person can read and edit; no temporary file left beside it.
        using var json = JsonDocument.Parse(File.ReadAllText(next.FilePath));
        Assert.Equal("escape,p", json.RootElement.GetProperty("Input").GetProperty("Pause").GetString());
        Assert.Equal([UserSettings.FileName], Directory.GetFiles(dir.Path).Select(Path.GetFileName));

        // Setting null clears the name, and the fresh load shows that the clearing reached the
        // file too.
        next.Set("Player:Name", null);
        Assert.Null(UserSettings.Load(dir.Path).Get("Player:Name"));
    }

    [Theory]
    [InlineData("{ \"Player\": { \"Name\": ")]
    [InlineData("not json")]
    [InlineData("")]
    public void A_malformed_file_is_set_aside_with_one_line_and_the_defaults_are_used(string content)
    {
        using var dir = new TempDirectory();
        string path = Path.Combine(dir.Path, UserSettings.FileName);
        File.WriteAllText(path, content);
        var log = new MemoryLogSink();
        // The sink has to be in place before Load, which is when the line is logged. Log is
        // static, so the finally block takes the sink off even when an assert fails.
        Log.AddSink(log);
        try
        {
            var settings = UserSettings.Load(dir.Path);
            Assert.Empty(settings.Values);
            Assert.Contains(path, Assert.Single(log.Lines).Message, StringComparison.Ordinal);
        }
        finally
        {
            Log.RemoveSink(log);
        }

        // The player's file is kept aside, not deleted.
        string aside = Assert.Single(Directory.GetFiles(dir.Path, UserSettings.FileName + ".bad-*"));
        // The empty input is held to the same rule: an empty file is set aside too, not taken as a
        // file without settings.
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_and_the_old_values()
    {
        using var dir = new TempDirectory();
        var settings = UserSettings.Load(dir.Path);
        settings.Set("Player:Name", "Ada");
        // The key has an empty part between its colons, and Set throws on it. The file and the
        // instance are then checked separately, since a half-done change could show in either one.
        Assert.Throws<ArgumentException>(() => settings.Set("Bad::Key", "x"));
        Assert.Equal("Ada", UserSettings.Load(dir.Path).Get("Player:Name"));
        Assert.Equal("Ada", settings.Get("Player:Name"));
    }
}
