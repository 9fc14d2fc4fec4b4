/*
 * Plays the same four seeded games headless twice, once with the default settings and once with
 * ads switched off, and compares the two JSON results. RunAsync plays one run to its end and
 * returns the report. The test checks the ad fields of each run first, then requires the gameplay
 * fields to agree. Both runs share seed, bot and number of games and have a data directory of
 * their own, so the ads setting is what sets them apart.
 */
using System.Text.Json;
using Zentaro.Desktop.Settings;
using Zentaro.Game.State;
using Zentaro.Tests;

namespace Zentaro.Desktop.Tests.Ads;

/// <summary>Headless runs with the embedded services: the ads in the JSON line.</summary>
[Collection(InProcessCollection.Name)]
public sealed class HeadlessAdsTests
{
    private static async Task<JsonElement> RunAsync(GameSettings settings, string dataDirectory)
    {
        var options = CommandLine.Parse(["--headless", "--bot", "random", "--games", "4", "--seed", "3", "--data-dir", dataDirectory]);
        await using var session = await GameSession.CreateAsync(options.Seed, settings, dataDirectory, audio: null, new ScreenArea(0, 0, 540, 960));
        // Clone copies the root out of its JsonDocument, so the element can be read without
        // holding on to that document.
        return JsonDocument.Parse(GameRun.Headless(session.Game, options, session.Clients).PlayHeadless()).RootElement.Clone();
    }

    [Fact]
    public async Task Four_games_show_the_banner_and_one_interstitial_and_the_game_stands_still_behind_it()
    {
        using var on = new TempDirectory();
        using var off = new TempDirectory();
        var withAds = await RunAsync(new GameSettings(), on.Path);
        var withoutAds = await RunAsync(new GameSettings { AdsEnabled = false }, off.Path);

        Assert.Equal(4, withAds.GetProperty("games").GetInt32());
        Assert.Equal(0, withAds.GetProperty("exceptions").GetInt32());
        Assert.Equal((true, 1, true), (withAds.GetProperty("bannerShown").GetBoolean(), withAds.GetProperty("interstitialsShown").GetInt32(), withAds.GetProperty("videoLoaded").GetBoolean()));
        Assert.Equal((false, 0, false), (withoutAds.GetProperty("bannerShown").GetBoolean(), withoutAds.GetProperty("interstitialsShown").GetInt32(), withoutAds.GetProperty("videoLoaded").GetBoolean()));

        // The card stood the game still for two seconds; frame for frame, the game went on as if it never showed.
        string[] game = ["frames", "score", "highScore", "swipes", "turns", "colourCubes", "orientationCubes", "pieces", "tokensLanded", "board"];
        // Raw JSON text is compared, so numbers and the board go through one check whatever their
        // type.
        foreach (string field in game)
            Assert.Equal(withoutAds.GetProperty(field).GetRawText(), withAds.GetProperty(field).GetRawText());
    }
}
