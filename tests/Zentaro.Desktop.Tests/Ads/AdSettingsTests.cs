/*
 * Loads GameSettings from command-line arguments plus a settings path and checks which ad values
 * are accepted and what the result holds. The parsing tests point at none.json in a fresh
 * temporary folder, where nothing creates it, so the argument is the one setting the test
 * supplies. A refused value has to surface as a SettingsException from Load itself. The last test
 * reads the settings file beside the test binaries instead, so it checks shipped values.
 */
using Zentaro.Desktop.Settings;
using Zentaro.Tests;

namespace Zentaro.Desktop.Tests.Ads;

/// <summary>The ad settings: the switch and the three ad-unit ids, checked for their form.</summary>
[Collection(InProcessCollection.Name)]
public sealed class AdSettingsTests
{
    /// <summary>
    /// Most refused ids miss the form by one detail: 15 digits before the slash, 9 after it, a dash
    /// in place of the slash, a letter among the digits, a trailing slash. The empty id passes and
    /// is kept as it is.
    /// </summary>
    [Theory]
    [InlineData("ca-app-pub-1234567890123456/1234567890", true)]
    [InlineData("", true)]
    [InlineData("ca-app-pub-123456789012345/1234567890", false)]
    [InlineData("ca-app-pub-1234567890123456/123456789", false)]
    [InlineData("ca-app-pub-1234567890123456-1234567890", false)]
    [InlineData("ca-app-pub-12345678901234x6/1234567890", false)]
    [InlineData("ca-app-pub-1234567890123456/1234567890/", false)]
    [InlineData("../../admin?unit=ca-app-pub-1234567890", false)]
    [InlineData("banner-ad-unit-placeholder", false)]
    public void An_ad_unit_id_of_the_wrong_form_is_a_clear_error_naming_the_setting(string id, bool valid)
    {
        using var dir = new TempDirectory();
        string[] args = [$"--Ads:InterstitialId={id}"];
        if (!valid)
        {
            var e = Assert.Throws<SettingsException>(() => GameSettings.Load(args, Path.Combine(dir.Path, "none.json")));
            Assert.Contains("Ads:InterstitialId", e.Message, StringComparison.Ordinal);
            Assert.Contains("ca-app-pub-<16 digits>/<10 digits>", e.Message, StringComparison.Ordinal);
            return;
        }

        var s = GameSettings.Load(args, Path.Combine(dir.Path, "none.json"));
        Assert.Equal(id, s.AdInterstitialId);
        // Setting one unit leaves the banner unit at its default.
        Assert.Equal(Zentaro.Server.HouseAds.BannerUnit, s.AdBannerId);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("false", false)]
    [InlineData("False", false)]
    [InlineData("true", true)]
    public void Ads_are_on_unless_the_setting_turns_them_off(string? value, bool enabled)
    {
        using var dir = new TempDirectory();
        string[] args = value is null ? [] : [$"--Ads:Enabled={value}"];
        Assert.Equal(enabled, GameSettings.Load(args, Path.Combine(dir.Path, "none.json")).AdsEnabled);
        Assert.Throws<SettingsException>(() => GameSettings.Load(["--Ads:Enabled=nope"], Path.Combine(dir.Path, "none.json")));
    }

    [Fact]
    public void The_shipped_settings_file_names_valid_ad_units_and_turns_ads_on()
    {
        var s = GameSettings.Load([], Path.Combine(AppContext.BaseDirectory, GameSettings.FileName));
        Assert.True(s.AdsEnabled);
        Assert.All(new[] { s.AdBannerId, s.AdInterstitialId, s.AdRewardedId }, id => Assert.True(Game.Platform.AdUnitId.IsValid(id), id));
        // Passes only when the three ids yield one and the same publisher.
        Assert.Single(new[] { s.AdBannerId, s.AdInterstitialId, s.AdRewardedId }.Select(Game.Platform.AdUnitId.Publisher).Distinct());
    }
}
