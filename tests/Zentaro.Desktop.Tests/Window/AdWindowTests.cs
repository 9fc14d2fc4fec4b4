using Zentaro.Desktop.Services;
using Zentaro.Desktop.Window;
using Zentaro.Engine;
using Zentaro.Engine.Ui;
using Zentaro.Game.Board;
using Zentaro.Game.State;
using Zentaro.Tests;
using static Zentaro.Desktop.Tests.Window.WindowTestScenes;

namespace Zentaro.Desktop.Tests.Window;

/// <summary>The house ads in the real window with the embedded services: the banner strip and the full-window card.</summary>
[Collection(InProcessCollection.Name)]
public sealed class AdWindowTests(DisplayFixture display) : IDisposable
{
    private const int CardFrame = 30;

    private readonly string _dir = Directory.CreateTempSubdirectory("zentaro-adwindow-").FullName;

    [SkippableFact]
    public async Task The_banner_sits_below_the_board_and_every_button_and_the_card_stands_the_game_still_until_closed()
    {
        Requires.Display(display);
        string card = Path.Combine(_dir, "card.png"), after = Path.Combine(_dir, "after.png");
        GameSession? session = null;
        DesktopAds? ads = null;
        (long Frame, int TimeLeft, double Time)? atOpen = null, beforeClose = null;
        bool pausedBehindCard = false;

        // The card opens on frame 30 (the counter as after three try-agains); its close button is there two seconds
        // (120 fixed steps) later, and the script clicks it at frame 165.
        var close = AdCardView.CloseRect(540, 960);
        string script = $"click:{(int)(close.X + (close.Width / 2))},{(int)(close.Y + (close.Height / 2))}@165";
        var options = new WindowRunOptions(Frames: 360, ScreenshotPath: after, AssetsDirectory: AssetsDirectory, FixedStep: 1 / 60f, Live: Unpaced(),
            InputScript: script, Snapshots: new Dictionary<long, string> { [120] = card });
        var scene = WindowHost.Run(options, audio =>
        {
            session = GameSession.CreateAsync(11, new Settings.GameSettings(), _dir, audio, new ScreenArea(0, 0, 540, 960)).GetAwaiter().GetResult();
            ads = (DesktopAds)session.Services!.Ads!;
            ads.CardChanged += open =>
            {
                var t = session.Scene.Time;
                if (open) atOpen = (t.FrameCount, Data.TimeLeft, t.Time);
                else beforeClose = (t.FrameCount, Data.TimeLeft, t.Time);
            };
            session.Scene.CreateObject("Watch").AddComponent(new AtFrame(CardFrame, () => Data.ADMOBCOUNTER = 4));
            session.Scene.CreateObject("PauseWatch").AddComponent(new WhilePaused(() => pausedBehindCard |= ads.Card is not null));
            return session.Shown;
        }).Scene;
        await using var running = session!;

        Assert.Equal(0, scene.ExceptionCount);
        Assert.Equal(1, ads!.InterstitialsShown);
        Assert.Null(ads.Card);
        Assert.False(scene.IsPaused);
        Assert.True(pausedBehindCard);
        // Nothing of the game moved while the card was in front: no game frame, no game second, no tick of the clock.
        Assert.Equal((atOpen!.Value.Frame, atOpen.Value.TimeLeft, atOpen.Value.Time), beforeClose!.Value);

        // The card: the interstitial's colour fills the middle of the window.
        var cardPixel = ReadImage(card, out _, out _);
        var mid = cardPixel(270, 480);
        Assert.True(Math.Abs(mid.R - (0xD6 / 255f)) < 0.12f && mid.G < 0.45f && mid.B < 0.5f, $"card centre {mid}");

        // After it closed: the banner strip along the bottom in the banner's colour, the board and the buttons above it.
        var pixel = ReadImage(after, out int w, out int h);
        int strip = (int)MathF.Ceiling(ads.VisibleBanner!.Size.Height * ads.DeviceScale);
        Assert.InRange(strip, 50, 90);
        var banner = pixel(w / 2, h - (strip / 4));
        Assert.True(banner.B > 0.7f && banner.R < 0.35f, $"banner pixel {banner}");

        var camera = scene.ActiveCamera!;
        var colours = running.Game.Board.GetBoardValues();
        var cubes = scene.FindTagged(DrawCubes.CubeTag);
        var wrong = new List<string>();
        for (int k = 0; k < 25; k++)
        {
            // Each cube's lowest corner must be clear of the strip, and its face must read as the game reads it.
            var (x, y) = PixelOf(camera, cubes[k].Transform.Position);
            var (_, bottom) = PixelOf(camera, cubes[k].Transform.Position - new System.Numerics.Vector3(0, 0.5f, 0));
            Assert.True(bottom < h - strip, $"cube {k} reaches y {bottom}, the strip starts at {h - strip}");
            var seen = NearestFace(pixel(x, y));
            if (seen != NearestFace(colours[k / 5, k % 5])) wrong.Add($"cube {k} at ({x}, {y}): saw {seen}");
        }

        Assert.True(wrong.Count <= 2, string.Join("\n", wrong));
        foreach (var button in scene.Objects.Where(o => o.ActiveInScene).Select(o => o.GetComponent<Button>()).OfType<Button>())
        {
            var r = UiLayout.Rect(button, w, h - strip);
            Assert.True(r.Y + r.Height <= h - strip, $"button '{button.Caption}' reaches y {r.Y + r.Height}, the strip starts at {h - strip}");
        }
    }

    [SkippableFact]
    public async Task The_banner_spans_the_window_at_its_adaptive_height_after_every_resize()
    {
        Requires.Display(display);
        GameSession? session = null;
        var seen = new List<(int Window, int Strip, int StripHeight)>();
        // Once the banner shows: the first window, then a 1280 × 720 one, then a 600 × 900 one, each noted 30 frames
        // after it was asked for.
        // When the run ends is not known beforehand: a picture every fifth frame, and the last one is read.
        var pictures = Enumerable.Range(1, 240).ToDictionary(i => (long)(i * 5), i => Path.Combine(_dir, $"frame{i * 5:D4}.png"));
        var options = new WindowRunOptions(Frames: 1200, AssetsDirectory: AssetsDirectory, Snapshots: pictures);
        var scene = WindowHost.Run(options, audio =>
        {
            session = GameSession.CreateAsync(11, new Settings.GameSettings(), _dir, audio, new ScreenArea(0, 0, 540, 960)).GetAwaiter().GetResult();
            var ads = (DesktopAds)session.Services!.Ads!;
            var s = session.Scene;
            long shownAt = -1;
            s.CreateObject("Resizes").AddComponent(new EveryFrame(() =>
            {
                if (ads.VisibleBanner is not { } b) return;
                if (shownAt < 0) shownAt = s.Time.FrameCount;
                long since = s.Time.FrameCount - shownAt;
                if (since is 30 or 60 or 90) seen.Add((Raylib_cs.Raylib.GetScreenWidth(), (int)MathF.Round(b.Size.Width * ads.DeviceScale), (int)MathF.Ceiling(b.Size.Height * ads.DeviceScale)));
                if (since == 30) Raylib_cs.Raylib.SetWindowSize(1280, 720);
                if (since == 60) Raylib_cs.Raylib.SetWindowSize(600, 900);
                if (since == 90) s.Quit();
            }));
            return session.Shown;
        }).Scene;
        await using var running = session!;

        Assert.Equal(0, scene.ExceptionCount);
        // 320 × 50's shape at the window's width, 50 to 90 units high (the test display's scale is 1).
        Assert.Equal([(540, 540, 84), (1280, 1280, 90), (600, 600, 90)], seen);
        var pixel = ReadImage(pictures.Values.Where(File.Exists).Max()!, out int w, out int h);
        Assert.Equal((600, 900), (w, h));
        foreach (int x in new[] { 4, w / 2, w - 5 })
        {
            var p = pixel(x, h - 20);
            Assert.True(p.B > 0.7f && p.R < 0.35f, $"at x {x} the strip shows {p}, not the banner");
        }
    }

    [SkippableTheory]
    // Escape and the pad's back buttons do nothing while the countdown runs; then they close the card.
    [InlineData("escape", true)]
    [InlineData("padeast", true)]
    [InlineData("padstart", true)]
    // Enter, Space and the pad's south button press the button with the focus: the close button, once it shows.
    [InlineData("enter", false)]
    [InlineData("space", false)]
    [InlineData("padsouth", false)]
    public async Task Keys_and_pad_buttons_close_the_card_once_its_close_button_shows_and_never_reach_the_game(string key, bool alsoEarly)
    {
        Requires.Display(display);
        GameSession? session = null;
        DesktopAds? ads = null;
        long? closedAt = null;
        // The card opens on frame 30 and can close from frame 150 on.
        string script = (alsoEarly ? $"key:{key}@100; " : "") + $"key:{key}@165";
        var options = new WindowRunOptions(Frames: 240, AssetsDirectory: AssetsDirectory, FixedStep: 1 / 60f, Live: Unpaced(), InputScript: script);
        var scene = WindowHost.Run(options, audio =>
        {
            session = GameSession.CreateAsync(11, new Settings.GameSettings(), _dir, audio, new ScreenArea(0, 0, 540, 960)).GetAwaiter().GetResult();
            ads = (DesktopAds)session.Services!.Ads!;
            ads.CardChanged += open =>
            {
                if (!open) closedAt = session.Scene.Time.RealFrameCount;
            };
            session.Scene.CreateObject("Watch").AddComponent(new AtFrame(CardFrame, () => Data.ADMOBCOUNTER = 4));
            return session.Shown;
        }).Scene;
        await using var running = session!;

        Assert.Equal(0, scene.ExceptionCount);
        Assert.Equal(1, ads!.InterstitialsShown);
        Assert.Null(ads.Card);
        Assert.InRange(closedAt!.Value, 160, 170);
        Assert.Null(scene.FindComponent<Zentaro.Game.Menus.PauseMenu>()!.OpenPanel);
        Assert.False(scene.IsPaused);
    }

    [SkippableFact]
    public async Task A_bot_closes_the_card_with_the_close_key_as_soon_as_its_close_button_shows()
    {
        Requires.Display(display);
        GameSession? session = null;
        DesktopAds? ads = null;
        long? openedAt = null, closedAt = null;
        var options = new WindowRunOptions(Frames: 240, AssetsDirectory: AssetsDirectory, FixedStep: 1 / 60f, Live: Unpaced());
        var scene = WindowHost.Run(options, audio =>
        {
            session = GameSession.CreateAsync(11, new Settings.GameSettings(), _dir, audio, new ScreenArea(0, 0, 540, 960)).GetAwaiter().GetResult();
            ads = (DesktopAds)session.Services!.Ads!;
            ads.CardChanged += open =>
            {
                if (open) openedAt = session.Scene.Time.RealFrameCount;
                else closedAt = session.Scene.Time.RealFrameCount;
            };
            session.Scene.CreateObject("Watch").AddComponent(new AtFrame(CardFrame, () => Data.ADMOBCOUNTER = 4));
            return session.Shown with { BotClosesCards = true };
        }).Scene;
        await using var running = session!;

        Assert.Equal(0, scene.ExceptionCount);
        Assert.Equal(1, ads!.InterstitialsShown);
        Assert.Null(ads.Card);
        // Two seconds of fixed steps after it opened, the first frame its close button shows: no earlier, no later.
        Assert.InRange(closedAt!.Value - openedAt!.Value, 119, 122);
        Assert.False(scene.IsPaused);
    }

    /// <summary>Runs an action in every frame in which the scene stands still (interface hook: paused frames run it).</summary>
    private sealed class WhilePaused(Action action) : Behaviour
    {
        protected override void OnInterface()
        {
            if (Scene.IsPaused) action();
        }
    }

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("ZENTARO_KEEP_SHOTS") is { Length: > 0 } keep)
        {
            foreach (var f in Directory.GetFiles(_dir, "*.png")) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), overwrite: true);
        }

        Directory.Delete(_dir, recursive: true);
    }
}
