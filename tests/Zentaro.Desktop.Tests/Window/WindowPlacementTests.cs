using System.Numerics;
using Raylib_cs;
using Zentaro.Desktop.Settings;
using Zentaro.Desktop.Window;
using Zentaro.Engine;
using Zentaro.Tests;
using static Zentaro.Desktop.Tests.Window.WindowTestScenes;

namespace Zentaro.Desktop.Tests.Window;

/// <summary>The windowed size and place: kept once the window stands still after a move, restored at the next start, centred when the place is off every monitor.</summary>
[Collection(InProcessCollection.Name)]
public sealed class WindowPlacementTests(DisplayFixture display)
{
    private static readonly WindowPlacement.Rect[] TwoMonitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(2500, 900, true)]
    // Mostly off the right monitor, but its top edge's left end can still be grabbed.
    [InlineData(3100, 10, true)]
    [InlineData(3190, 10, false)]
    // Below the right monitor, which is shorter than the left one; above every monitor; far away.
    [InlineData(2500, 1050, false)]
    [InlineData(100, -700, false)]
    [InlineData(-9000, 5000, false)]
    public void A_place_counts_only_when_the_top_of_the_window_lies_on_a_monitor(int x, int y, bool reachable) =>
        Assert.Equal(reachable, WindowPlacement.Reachable(new WindowPlacement.Rect(x, y, 400, 700), TwoMonitors));

    [SkippableFact]
    public void A_moved_window_is_kept_and_the_next_window_opens_there_or_centred_when_that_is_off_every_monitor()
    {
        Requires.Display(display);
        using var dir = new TempDirectory();
        var file = UserSettings.Load(dir.Path);

        // The first run opens where it was told, then the player drags it elsewhere.
        var first = Open(new LiveSettings(new GameSettings(), file), (60, 50), moveTo: (130, 90));
        Assert.Equal(new Vector2(60, 50), first);
        var kept = PlayerSettingsLoader.Load([], UserSettings.Load(dir.Path));
        Assert.Equal(((130, 90), (400, 700)), (kept.WindowPosition!.Value, kept.WindowSize!.Value));

        Assert.Equal(new Vector2(130, 90), Open(new LiveSettings(kept), kept.WindowPosition, moveTo: null));
        // The test display is one 1920 × 1080 monitor: a place beyond it opens in the middle of it.
        var centred = Open(new LiveSettings(kept), (15000, 12000), moveTo: null);
        Assert.InRange(centred.X, 0, 1920 - 400);
        Assert.InRange(centred.Y, 0, 1080 - 700);
    }

    [SkippableFact]
    public void A_window_as_large_as_its_monitors_work_area_opens_whole_and_a_taller_one_shrinks_into_it()
    {
        Requires.Display(display);
        var (_, monitor, area) = Opened(400, 700);
        // The test's display has no window manager: no panels, no frames, the work area is the whole monitor.
        Requires.Part(area == monitor, $"the display has a work area of {area} on a {monitor} monitor (a desktop with panels), not a bare X server");
        Assert.Equal((monitor.Width, monitor.Height), Opened(monitor.Width, monitor.Height).Window);
        // Twice as tall as the monitor and half as wide: the same shape, as tall as the monitor.
        Assert.Equal((monitor.Width / 4, monitor.Height), Opened(monitor.Width / 2, monitor.Height * 2).Window);
    }

    // Opens a window of the given size and answers, on its second frame, its size, its monitor and that monitor's work area.
    private static ((int Width, int Height) Window, WindowPlacement.Rect Monitor, WindowPlacement.Rect? Area) Opened(int width, int height)
    {
        var seen = ((0, 0), default(WindowPlacement.Rect), default(WindowPlacement.Rect?));
        WindowHost.Run(new WindowRunOptions(Width: width, Height: height, Frames: 3, AssetsDirectory: AssetsDirectory), _ =>
        {
            var scene = new Scene(1);
            AddCamera(scene);
            scene.CreateObject("Probe").AddComponent(new AtFrame(2, () =>
            {
                int m = Raylib.GetCurrentMonitor();
                var at = Raylib.GetMonitorPosition(m);
                seen = ((Raylib.GetScreenWidth(), Raylib.GetScreenHeight()),
                    new WindowPlacement.Rect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m)), MonitorWorkArea.Of(m));
            }));
            return scene;
        });
        return seen;
    }

    // Opens a 400 × 700 window at the place given, moves it on its tenth frame, runs a second more; returns where it opened.
    private static Vector2 Open(LiveSettings live, (int X, int Y)? position, (int X, int Y)? moveTo)
    {
        var opened = new Vector2(float.NaN);
        WindowHost.Run(new WindowRunOptions(Width: 400, Height: 700, Frames: 90, AssetsDirectory: AssetsDirectory, Live: live, Position: position), _ =>
        {
            var scene = new Scene(1);
            AddCamera(scene);
            scene.CreateObject("Mover").AddComponent(new Mover(p => opened = p, moveTo));
            return scene;
        });
        return opened;
    }

    private sealed class Mover(Action<Vector2> opened, (int X, int Y)? moveTo) : Behaviour
    {
        protected override void Update()
        {
            if (Time.FrameCount == 2) opened(Raylib.GetWindowPosition());
            if (Time.FrameCount == 10 && moveTo is { } p) Raylib.SetWindowPosition(p.X, p.Y);
        }
    }

    [Theory]
    // Where the work area is not known. The first window on a 768-pixel laptop screen: the same shape, as tall as
    // the screen leaves room for.
    [InlineData(540, 960, 1366, 768, 396, 704)]
    // Full HD and the test display: the first window fits as it is.
    [InlineData(540, 960, 1920, 1080, 540, 960)]
    [InlineData(540, 960, 1280, 1024, 540, 960)]
    // A kept size wider than a smaller monitor it opens on now.
    [InlineData(1800, 1000, 1280, 1024, 1264, 702)]
    // Never below the smallest window; an unknown monitor leaves the size alone.
    [InlineData(540, 960, 640, 480, 360, 640)]
    [InlineData(540, 960, 0, 0, 540, 960)]
    public void A_window_larger_than_its_monitor_shrinks_to_fit_it_keeping_its_shape(int width, int height, int monitorWidth, int monitorHeight, int fitWidth, int fitHeight) =>
        Assert.Equal((fitWidth, fitHeight), WindowPlacement.FitToMonitor(width, height, monitorWidth, monitorHeight));
}
