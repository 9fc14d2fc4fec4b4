/*
 * Loads settings from temporary JSON files, a dictionary of the player's own values, environment
 * variables and arguments, and checks which source wins. From weakest to strongest they are the
 * shipped file, the player's values, the environment and the command line. Environment variables
 * belong to the whole process, so each test that sets them clears them again in a finally block.
 * Other tests cover key bindings and the filter that keeps the program's own options out of the
 * settings.
 */
using Zentaro.Desktop.Settings;
using Zentaro.Engine;
using Zentaro.Game.Actions;
using Zentaro.Tests;

namespace Zentaro.Desktop.Tests.Online;

/// <summary>The settings file, environment variables and command line, in their order of precedence.</summary>
[Collection(InProcessCollection.Name)]
public sealed class SettingsTests
{
    [Fact]
    public void A_missing_file_gives_the_defaults()
    {
        using var dir = new TempDirectory();
        // The folder exists but the file in it was never written, and loading must treat that as
        // no settings rather than as an error.
        var s = GameSettings.Load([], Path.Combine(dir.Path, "none.json"));
        Assert.Null(s.BaseAddress);
        Assert.True(s.NeedsEmbeddedServices);
        Assert.Null(s.Store);
        Assert.Equal(("1.0", "", null), (s.CurrentVersion, s.AccessCode, s.PlayerName));
    }

    [Fact]
    public void A_malformed_file_is_an_error_naming_it()
    {
        using var dir = new TempDirectory();
        string path = Path.Combine(dir.Path, "appsettings.json");
        // The text stops after a comma, so it is not valid JSON. A good command line argument does
        // not rescue the load, and the message must stay on one line.
        File.WriteAllText(path, "{ \"Game\": { \"CurrentVersion\": \"2.0\", ");
        var e = Assert.Throws<SettingsException>(() => GameSettings.Load(["--Player:Name=Cli"], path));
        Assert.Contains(path, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void The_players_own_file_beats_appsettings_and_loses_to_the_environment_and_the_command_line()
    {
        using var dir = new TempDirectory();
        string path = Path.Combine(dir.Path, "appsettings.json");
        // The shipped file's empty name must not hide the player's.
        File.WriteAllText(path, """{ "Player": { "Name": "" }, "Game": { "CurrentVersion": "1.1" } }""");
        // The version is given at three levels: 1.1 in the shipped file, 1.3 here and 1.2 in the
        // environment, so the expected 1.2 shows that the environment beats this dictionary. Store
        // is set only here.
        var user = new Dictionary<string, string> { ["Player:Name"] = "Own", ["Game:CurrentVersion"] = "1.3", ["Services:Store"] = "https://127.0.0.1:1/" };
        // The prefix is dropped and the double underscore stands for the colon, which makes this
        // Game:CurrentVersion.
        Environment.SetEnvironmentVariable("ZENTARO_Game__CurrentVersion", "1.2");
        try
        {
            var s = GameSettings.Load([], path, user);
            Assert.Equal(("Own", "1.2", new Uri("https://127.0.0.1:1/")), (s.PlayerName, s.CurrentVersion, s.Store));
            Assert.Equal("Cli", GameSettings.Load(["--Player:Name=Cli"], path, user).PlayerName);
        }
        finally
        {
            Environment.SetEnvironmentVariable("ZENTARO_Game__CurrentVersion", null);
        }
    }

    [Fact]
    public void Key_bindings_come_from_the_input_section_and_a_bad_one_is_a_settings_error()
    {
        using var dir = new TempDirectory();
        string path = Path.Combine(dir.Path, "appsettings.json");
        File.WriteAllText(path, """{ "Input": { "Pause": ["p", "escape"], "Mute": "m" } }""");
        // One string can hold several chords parted by commas. The argument replaces the file's
        // binding as a whole, so plain M no longer mutes; the file's array for Pause is untouched.
        var s = GameSettings.Load(["--Input:Mute=ctrl+m, f9"], path);
        var map = GameActions.NewMap();
        map.Apply(s.InputBindings);
        Assert.Equal([new KeyChord(Key.P), new KeyChord(Key.Escape)], map.BindingsOf(GameAction.Pause));
        Assert.Equal([new KeyChord(Key.M, KeyModifiers.Control), new KeyChord(Key.F9)], map.BindingsOf(GameAction.Mute));

        // Neither the file nor the arguments bind ToggleDiagnostics, so the clash is with a
        // default binding. It must surface from Load, before a map is applied.
        var e = Assert.Throws<SettingsException>(() => GameSettings.Load(["--Input:Mute=f3"], path));
        Assert.Contains("'f3' is bound to both Mute and ToggleDiagnostics", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Environment_beats_the_file_and_the_command_line_beats_both_and_a_service_address_beats_the_base()
    {
        using var dir = new TempDirectory();
        string path = Path.Combine(dir.Path, "appsettings.json");
        File.WriteAllText(path, """
            { "Services": { "BaseAddress": "http://127.0.0.1:9/", "Geolocation": "http://127.0.0.1:8/" },
              "Game": { "CurrentVersion": "1.1" }, "Player": { "Name": "File" }, "WebLeaderboard": { "AccessCode": "f" } }
            """);
        Environment.SetEnvironmentVariable("ZENTARO_Game__CurrentVersion", "1.2");
        Environment.SetEnvironmentVariable("ZENTARO_Player__Name", "Env");
        try
        {
            // Program options are mixed in on purpose and must not disturb the settings. The name
            // is set in three places and Cli wins; the access code comes from the file alone.
            var s = GameSettings.Load(["--headless", "--frames", "5", "--Player:Name=Cli", "--DataDirectory=/tmp/z"], path);
            Assert.Equal(("1.2", "Cli", "f", "/tmp/z"), (s.CurrentVersion, s.PlayerName, s.AccessCode, s.DataDirectory));
            Assert.Equal(new Uri("http://127.0.0.1:9/"), s.BaseAddress);
            // Geolocation has its own address, port 8, which is used instead of the base address
            // on port 9.
            Assert.Equal(new Uri("http://127.0.0.1:8/"), s.Geolocation);
            Assert.False(s.NeedsEmbeddedServices);
            // The access code is the single letter f, so a word equal to it in the printed
            // settings would mean that the code is shown.
            Assert.DoesNotContain("f", s.ToString().Split(' ', ',').Where(w => w == "f"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("ZENTARO_Game__CurrentVersion", null);
            Environment.SetEnvironmentVariable("ZENTARO_Player__Name", null);
        }
    }

    /// <summary>
    /// A kept argument gives an array of length 1 and a dropped one gives length 0. The
    /// --data-dir=/x case has the same --name=value shape as --DataDirectory=/x but is a program
    /// option, so the shape alone must not decide.
    /// </summary>
    [Theory]
    [InlineData("--Player:Name=A", true)]
    [InlineData("--DataDirectory=/x", true)]
    [InlineData("--headless", false)]
    [InlineData("--frames", false)]
    [InlineData("60", false)]
    [InlineData("--data-dir=/x", false)]
    public void Only_arguments_in_the_settings_form_reach_the_settings(string arg, bool passed) =>
        Assert.Equal(passed, GameSettings.ConfigurationArguments([arg]).Length == 1);
}
