using System.Text.Json;
using Zentaro.Tests;

namespace Zentaro.Desktop.Tests.Program;

/// <summary>Headless runs of the game program with its embedded services: the ads in the JSON line.</summary>
public sealed class HeadlessAdsTests
{
    private static async Task<JsonElement> RunAsync(string dataDirectory, params string[] settings)
    {
        var run = await ProgramRun.RunAsync(["--headless", "--bot", "random", "--games", "4", "--seed", "3", "--data-dir", dataDirectory, .. settings]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        return JsonDocument.Parse(run.Output.Trim().Split('\n')[^1]).RootElement.Clone();
    }

    [Fact]
    public async Task Four_games_show_the_banner_and_one_interstitial_and_the_game_stands_still_behind_it()
    {
        using var on = new TempDirectory();
        using var off = new TempDirectory();
        // Two installs of one player, side by side: the same guest name, so the lines can be compared.
        var runs = await Task.WhenAll(RunAsync(Installs.WithSharedGuest(on.Path)), RunAsync(Installs.WithSharedGuest(off.Path), "--Ads:Enabled=false"));
        var (withAds, withoutAds) = (runs[0], runs[1]);

        Assert.Equal(4, withAds.GetProperty("games").GetInt32());
        Assert.Equal(0, withAds.GetProperty("exceptions").GetInt32());
        Assert.Equal((true, 1, true), (withAds.GetProperty("bannerShown").GetBoolean(), withAds.GetProperty("interstitialsShown").GetInt32(), withAds.GetProperty("videoLoaded").GetBoolean()));
        Assert.Equal((false, 0, false), (withoutAds.GetProperty("bannerShown").GetBoolean(), withoutAds.GetProperty("interstitialsShown").GetInt32(), withoutAds.GetProperty("videoLoaded").GetBoolean()));

        // The card stood the game still for two seconds; frame for frame, the game went on as if it never showed.
        string[] game = ["frames", "score", "highScore", "swipes", "turns", "colourCubes", "orientationCubes", "pieces", "tokensLanded", "board"];
        foreach (string field in game)
            Assert.Equal(withoutAds.GetProperty(field).GetRawText(), withAds.GetProperty(field).GetRawText());
    }
}
