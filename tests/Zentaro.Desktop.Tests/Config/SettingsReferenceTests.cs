/*
 * Holds the settings documentation to the option records from three sides. The Markdown file in
 * the repository must equal freshly generated text, sample keys must show their rule and default
 * in both the reference and the help text, and a load with nothing set must equal new records. The
 * first test can also rewrite the file it checks.
 */
using Zentaro.Desktop.Settings;

namespace Zentaro.Desktop.Tests.Config;

/// <summary>The settings reference and --help are made from the option records, so they list every setting with the record's own default.</summary>
[Collection(InProcessCollection.Name)]
public sealed class SettingsReferenceTests
{
    [Fact]
    public void The_reference_in_docs_is_what_the_records_say()
    {
        string path = Path.Combine(RepositoryRoot(), SettingsReference.RelativePath);
        string made = SettingsReference.Markdown();
        // With the variable set to 1 the file is rewritten first, so the comparison below reads
        // the new text; with any other value the test only compares.
        if (Environment.GetEnvironmentVariable("UPDATE_SETTINGS_REFERENCE") == "1") File.WriteAllText(path, made);
        Assert.True(File.Exists(path), $"{path} is missing: run UPDATE_SETTINGS_REFERENCE=1 dotnet test tests/Zentaro.Desktop.Tests --filter SettingsReference");
        // Only the file's line endings are normalised: a checkout with CRLF still matches, but the
        // generated text itself has to use \n.
        Assert.True(made == File.ReadAllText(path).ReplaceLineEndings("\n"),
            $"{SettingsReference.RelativePath} differs from the option records: run UPDATE_SETTINGS_REFERENCE=1 dotnet test tests/Zentaro.Desktop.Tests --filter SettingsReference");
    }

    [Theory]
    [InlineData("Sound:MusicVolume", "a whole number from 0 to 100", "60")]
    [InlineData("Sound:EffectsVolume", "a whole number from 0 to 100", "100")]
    [InlineData("Display:Vsync", "true or false", "true")]
    [InlineData("Ads:BannerId", "an ad-unit id", Zentaro.Server.HouseAds.BannerUnit)]
    public void Each_setting_shows_its_rule_and_the_default_its_record_starts_with(string key, string takes, string byDefault)
    {
        var setting = Assert.Single(SettingsKeys.All, s => s.Key == key);
        Assert.StartsWith(takes, setting.Allowed, StringComparison.Ordinal);
        Assert.Equal(byDefault, setting.Default);
        var (_, help) = Assert.Single(SettingsKeys.Described, d => d.Key == key);
        Assert.Contains($"default {byDefault}", help, StringComparison.Ordinal);
    }

    [Fact]
    public void What_a_fresh_record_holds_is_what_the_loaded_settings_hold_when_nothing_is_set()
    {
        // Relies on no file of this name being in the temporary directory.
        var loaded = GameSettings.Load([], settingsFile: Path.Combine(Path.GetTempPath(), "no-such-zentaro-settings.json"));
        Assert.Equal(new SoundOptions(), loaded.Sound);
        Assert.Equal(new DisplayOptions(), loaded.Display);
        Assert.Equal(60, loaded.MusicVolume);
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            // The nearest ancestor that holds the solution file wins; above the drive's root
            // Parent is null, which ends the loop and leads to the throw.
            if (File.Exists(Path.Combine(dir.FullName, "Zentaro.slnx"))) return dir.FullName;
        }

        throw new DirectoryNotFoundException("The repository's root (Zentaro.slnx) is not above " + AppContext.BaseDirectory);
    }
}
