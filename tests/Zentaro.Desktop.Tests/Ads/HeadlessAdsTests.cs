using System.Text.Json;
using Zentaro.Desktop.Headless;
using Zentaro.Desktop.Settings;
using Zentaro.Desktop.Tests.Online;
using Zentaro.Game;

namespace Zentaro.Desktop.Tests.Ads;

/// <summary>Headless runs with the embedded services: the ads in the JSON line.</summary>
public sealed class HeadlessAdsTests
{
    private static async Task<JsonElement> RunAsync(GameSettings settings, string dataDirectory)
    {
        var options = CommandLine.Parse(["--headless", "--bot", "random", "--games", "4", "--seed", "3", "--data-dir", dataDirectory]);
        await using var session = await GameSession.CreateAsync(options.Seed, settings, dataDirectory, audio: null, new ScreenArea(0, 0, 540, 960));
        return JsonDocument.Parse(new HeadlessHost(session.Game, options, session.Services).Run()).RootElement.Clone();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Four_games_show_the_banner_and_one_interstitial_unless_ads_are_off(bool adsEnabled)
    {
        using var data = new TempDir();
        var run = await RunAsync(new GameSettings { AdsEnabled = adsEnabled }, data.Path);

        Assert.Equal(4, run.GetProperty("games").GetInt32());
        Assert.Equal(0, run.GetProperty("exceptions").GetInt32());
        Assert.Equal(adsEnabled, run.GetProperty("bannerShown").GetBoolean());
        Assert.Equal(adsEnabled ? 1 : 0, run.GetProperty("interstitialsShown").GetInt32());
        Assert.Equal(adsEnabled, run.GetProperty("videoLoaded").GetBoolean());
        Assert.Equal(1, Data.ADMOBCOUNTER);
    }
}
