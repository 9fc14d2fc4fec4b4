/*
 * Drives the ad code through a running game: each online test starts a server on loopback, builds
 * the scene with StartAsync, presses the try-again button and steps frames by hand. A press only
 * counts; the effect is read after the next RunFrame, so clicks and frames must come in that
 * order. The counter and the screen width live in static members of Data, which tests share, and
 * the class belongs to a collection so that it does not run in parallel with the others in it.
 * Failures and disabled ads are simulated by pointing the settings at a LoopbackHttp.
 */
using Zentaro.Desktop.Services;
using Zentaro.Desktop.Settings;
using Zentaro.Desktop.Tests.Online;
using Zentaro.Engine.Ui;
using Zentaro.Game.Platform;
using Zentaro.Game.Rules;
using Zentaro.Game.Services;
using Zentaro.Game.State;
using Zentaro.Tests;

namespace Zentaro.Desktop.Tests.Ads;

/// <summary><see cref="Admob"/> in real frames with the desktop ad layer and the real services on loopback.</summary>
[Collection(InProcessCollection.Name)]
public sealed class AdmobTests
{
    private static GameSettings Settings(Uri baseAddress, bool adsEnabled = true) => new()
    {
        BaseAddress = baseAddress,
        AccessCode = TestServer.Code,
        AdsEnabled = adsEnabled,
    };

    /// <summary>A game with a working try-again button; every ad loaded (or failed) before it returns.</summary>
    private static async Task<(OnlineGame Game, DesktopAds Ads, Admob Admob, Button TryAgain)> StartAsync(GameSettings settings, string data, Action<DesktopAds>? beforeFirstFrame = null)
    {
        var game = await OnlineGame.StartAsync(settings, data);
        var tryAgain = game.Scene.CreateObject("TryAgainBtn");
        var button = tryAgain.AddComponent<Button>();
        tryAgain.AddComponent<Reset>();
        var ads = (DesktopAds)game.Services.Ads!;
        AdPause.Bind(ads, game.Scene);
        // Runs before the first frame, so that screen width and scale set here are in place when
        // the banner is requested.
        beforeFirstFrame?.Invoke(ads);
        game.Scene.RunFrame(1 / 60f);
        // Both must be zero: a load may be finished while its callback still waits in the main
        // thread's queue.
        Assert.True(game.RunUntil(() => ads.PendingLoads == 0 && game.Services.MainThread.Count == 0));
        game.Scene.RunFrame(1 / 60f);
        return (game, ads, game.Scene.FindComponent<Admob>()!, button);
    }

    [Fact]
    public async Task The_interstitial_shows_on_the_frame_after_every_third_try_again_and_is_loaded_once()
    {
        await using var server = await TestServer.StartAsync();
        using var data = new TempDirectory();
        var (game, ads, admob, tryAgain) = await StartAsync(Settings(server.BaseAddress), data.Path);
        // Declared after the server and the folder, so it is disposed before them: the game stops
        // first, then its folder is deleted, then the server ends.
        await using var _ = game;
        var interstitial = Assert.IsType<HouseInterstitial>(admob.interstitial);
        Assert.True(interstitial.IsLoaded);
        Assert.NotNull(ads.VisibleBanner);

        // After each press: the counter the show rule leaves, and the interstitials shown so far. After the
        // second press the counter equals the threshold, which shows nothing.
        (int Counter, int Shown)[] expected = [(2, 0), (3, 0), (1, 1), (2, 1), (3, 1), (1, 2), (2, 2), (3, 2), (1, 3)];
        // The counter starts at 1, so presses one and two leave 2 and 3, and the third shows an ad
        // and puts it back to 1. Nine presses cover three full rounds.
        for (int press = 0; press < expected.Length; press++)
        {
            int before = ads.InterstitialsShown;
            tryAgain.Click();
            // The click alone must not show anything; the ad belongs to the frame that follows.
            Assert.Equal(before, ads.InterstitialsShown);
            game.Scene.RunFrame(1 / 60f);
            Assert.Equal(expected[press], (Data.ADMOBCOUNTER, ads.InterstitialsShown));
            Assert.Equal(press % 3 == 2, ads.Card is { Kind: AdCardKind.Interstitial });

            if (ads.Card is not null)
            {
                // Behind the card the game stands still: no game frame, no game time.
                long frames = game.Scene.Time.FrameCount;
                double time = game.Scene.Time.Time;
                // 150 frames at 1/60 s are 2.5 seconds that a running game would have counted.
                for (int f = 0; f < 150; f++) game.Scene.RunFrame(1 / 60f);
                Assert.True(game.Scene.IsPaused);
                Assert.Equal((frames, time), (game.Scene.Time.FrameCount, game.Scene.Time.Time));

                // Those frames do not make the card closable. It gives way only once Advance has
                // moved the ads' own clock by CloseDelay.
                Assert.False(ads.CloseCard());
                ads.Advance(AdCard.CloseDelay);
                Assert.True(ads.CloseCard());
                Assert.False(game.Scene.IsPaused);
                game.Scene.RunFrame(1 / 60f);
                Assert.Equal(frames + 1, game.Scene.Time.FrameCount);
            }
        }

        // Three showings came from a single load request, so the ad is reused and not fetched
        // again.
        Assert.Equal(1, interstitial.LoadsRequested);
    }

    [Fact]
    public async Task A_1080_pixel_safe_area_at_scale_2_625_asks_for_a_banner_about_411_4_units_wide()
    {
        await using var server = await TestServer.StartAsync();
        using var data = new TempDirectory();
        var (game, ads, admob, _) = await StartAsync(Settings(server.BaseAddress), data.Path, sdk =>
        {
            Data.widthInPixels = 1080;
            sdk.DeviceScale = 2.625f;
            sdk.ScreenHeight = 2148;
        });
        await using var __ = game;

        var banner = Assert.IsType<HouseBannerView>(admob.Banner);
        // 1080 / 2.625 = 411.43 units. The height is 411.43 × 50 / 320 = 64.3, taken as 64, well
        // below 15 % of the 818-unit screen height.
        Assert.Equal(411.43f, banner.Size.Width, 0.01f);
        Assert.Equal(64, banner.Size.Height);
        Assert.Equal(AdPosition.Bottom, banner.Position);
        Assert.Equal(Zentaro.Server.HouseAds.BannerUnit, banner.AdUnitId);
        Assert.Equal("Zentaro 3D", banner.Ad!.Title);
        Assert.True(ads.BannerShown);
    }

    [Fact]
    public async Task The_banner_follows_every_window_size_and_scale_across_its_full_width()
    {
        await using var server = await TestServer.StartAsync();
        using var data = new TempDirectory();
        var (game, ads, admob, _) = await StartAsync(Settings(server.BaseAddress), data.Path);
        await using var __ = game;
        var banner = Assert.IsType<HouseBannerView>(admob.Banner);

        // Window pixels and scale → the banner in pixels: as wide as the window, as high as the adaptive rule says
        // for that width in units (320 × 50's shape, 50 to 90 units, at most 15 % of the screen's height).
        (int Width, int Height, float Scale, float BannerHeight)[] sizes =
        [
            (540, 960, 1, 84),
            (360, 640, 1, 56),
            (1280, 720, 1, 90),
            (1920, 1080, 1, 90),
            (1280, 400, 1, 60),
            (2560, 1440, 1.5f, 135),
            (3840, 2160, 2, 180),
            (1080, 2148, 2.625f, 168),
            (540, 960, 1, 84),
        ];
        foreach (var (width, height, scale, bannerHeight) in sizes)
        {
            // The same banner object is read after each change, so it has to resize in place. For
            // example, 2560 pixels at scale 1.5 are 1706.7 units, whose height is capped at 90
            // units, or 135 pixels. The first size returns at the end to show that no earlier size
            // lingers.
            ads.FollowScreen(width, height, scale);
            Assert.Equal((width, bannerHeight), (banner.Size.Width * scale, banner.Size.Height * scale), new PixelsClose());
            Assert.Equal(scale, ads.DeviceScale);
        }
    }

    private sealed class PixelsClose : IEqualityComparer<(float, float)>
    {
        /// <summary>
        /// Dividing by the scale and multiplying back does not restore a float exactly, hence the
        /// tolerance.
        /// </summary>
        public bool Equals((float, float) x, (float, float) y) => MathF.Abs(x.Item1 - y.Item1) < 0.01f && MathF.Abs(x.Item2 - y.Item2) < 0.01f;

        /// <summary>
        /// Pairs that are equal within a tolerance need equal hashes, and a constant is the simple
        /// way to guarantee that.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }

    /// <summary>
    /// 728 units would give 113.75 and is capped at 90; a 400-unit screen limits the height to 60.
    /// In the last row 15 % of 300 is 45, yet 50 is expected, so the minimum wins over the screen
    /// limit.
    /// </summary>
    [Theory]
    [InlineData(320, 2000, 50)]
    [InlineData(411.43f, 818, 64)]
    [InlineData(728, 2000, 90)]
    [InlineData(411.43f, 400, 60)]
    [InlineData(200, 300, 50)]
    public void The_adaptive_banner_keeps_the_width_and_takes_a_standard_banners_height_within_its_limits(float width, float screenHeight, float height) =>
        Assert.Equal(new AdSize(width, height), AdaptiveBannerSize.For(width, screenHeight));

    public static TheoryData<string> FailedReplies => ["404", "500", "not json", "bad colour", "refused"];

    [Theory]
    [MemberData(nameof(FailedReplies))]
    public async Task A_failed_load_leaves_the_screen_clean_and_the_counter_is_reset_all_the_same(string failure)
    {
        await using var server = await TestServer.StartAsync();
        await using var ads = new LoopbackHttp(_ => Task.FromResult<byte[]?>(failure switch
        {
            "404" => LoopbackHttp.Response(404, ""),
            "500" => LoopbackHttp.Response(500, "oops"),
            "not json" => LoopbackHttp.Response(200, "<html>"),
            _ => LoopbackHttp.Response(200, """{"title":"T","text":"x","color":"red","address":"https://example.org/"}""", "application/json"),
        }));
        // The "refused" case bypasses the loopback replies and aims at a local port expected to
        // have no listener, so the connection itself fails.
        var address = failure == "refused" ? new Uri("http://127.0.0.1:9/") : ads.BaseAddress;
        using var data = new TempDirectory();
        var (game, sdk, _, tryAgain) = await StartAsync(Settings(server.BaseAddress) with { HouseAds = address }, data.Path);
        await using var _ = game;

        for (int press = 0; press < 3; press++) tryAgain.Click();
        game.Scene.RunFrame(1 / 60f);

        // Three presses reach the show rule, which resets the counter to 1 even though no
        // interstitial was there to show.
        Assert.Equal(1, Data.ADMOBCOUNTER);
        Assert.Null(sdk.VisibleBanner);
        Assert.Null(sdk.Card);
        Assert.Equal((false, 0, false), (sdk.BannerShown, sdk.InterstitialsShown, sdk.VideoLoaded));
        Assert.Equal(0, game.Scene.ExceptionCount);
    }

    [Fact]
    public async Task With_ads_off_nothing_is_fetched_or_shown_but_the_presses_count_and_turning_them_on_loads_the_banner()
    {
        await using var server = await TestServer.StartAsync();
        // The proxy records what the game requests, which lets the test prove that no ad was
        // fetched.
        await using var proxy = LoopbackHttp.ProxyTo(server.BaseAddress);
        using var data = new TempDirectory();
        var (game, sdk, _, tryAgain) = await StartAsync(Settings(proxy.BaseAddress, adsEnabled: false), data.Path);
        await using var _ = game;

        for (int press = 0; press < 3; press++) tryAgain.Click();
        game.Scene.RunFrame(1 / 60f);
        Assert.Equal(1, Data.ADMOBCOUNTER);
        Assert.Equal((null, null, 0), (sdk.VisibleBanner, sdk.Card, sdk.InterstitialsShown));
        Assert.DoesNotContain(proxy.Requests, r => r.Target.StartsWith("/ads", StringComparison.Ordinal));

        sdk.Enabled = true;
        // PendingLoads is already zero while ads are off, so the wait also asks for a visible
        // banner and a loaded video.
        Assert.True(game.RunUntil(() => sdk.PendingLoads == 0 && game.Services.MainThread.Count == 0 && sdk.VisibleBanner is not null && sdk.VideoLoaded));
        Assert.Equal(3, proxy.Requests.Count(r => r.Target.StartsWith("/ads?unit=ca-app-pub-", StringComparison.Ordinal)));

        // The counter stands at 1 again, so three more presses reach the next interstitial.
        for (int press = 0; press < 3; press++) tryAgain.Click();
        game.Scene.RunFrame(1 / 60f);
        Assert.NotNull(sdk.Card);

        // Turning them off again closes the card at once and hides the banner.
        sdk.Enabled = false;
        Assert.Equal((null, null), (sdk.VisibleBanner, sdk.Card));
    }
}
