/*
 * Opens the real window on small scenes and on a whole game, then checks either the pixels of a
 * screenshot or the state that scripted input left behind. Each test gives WindowHost.Run a
 * factory that builds the scene and stores references in captured locals, which the assertions
 * read once the run has returned. The drawing tests project a cube's position with PixelOf, look
 * that pixel up through ReadImage and match its colour to a face with NearestFace. The input tests
 * use an InputScript, in which the number after @ is the frame an entry is due.
 */
using System.Numerics;
using Zentaro.Desktop.Window;
using Zentaro.Engine;
using Zentaro.Game.Board;
using Zentaro.Game.SceneParts;
using Zentaro.Game.State;
using Zentaro.Tests;
using static Zentaro.Desktop.Tests.Window.WindowTestScenes;

namespace Zentaro.Desktop.Tests.Window;

/// <summary>The real window under X (Xvfb here): what it draws, and how it takes clicks, swipes and scrolling.</summary>
[Collection(InProcessCollection.Name)]
public sealed class WindowRenderTests(DisplayFixture display) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zentaro-window-").FullName;

    /// <summary>
    /// Cubes at x = −2 and x = 2 show different faces, so a picture mirrored left to right would
    /// have Blue where Magenta is expected and fail.
    /// </summary>
    [SkippableFact]
    public void Unturned_cube_shows_blue_and_plus_x_is_on_the_right()
    {
        Requires.Display(display);
        string shot = Path.Combine(_dir, "mirror.png");
        Camera? camera = null;
        // Left: unturned (Blue at −z). Right: turned 90° about y, so its +x face (Magenta) looks at the camera.
        // Top: turned 90° about x, so its −y face (Yellow) looks at the camera.
        var cubes = new (Vector3 Position, Vector3 Euler, DrawCubes.Face Expected)[]
        {
            (new(-2, 0, 0), Vector3.Zero, DrawCubes.Face.Blue),
            (new(2, 0, 0), new(0, 90, 0), DrawCubes.Face.Magenta),
            (new(0, 2, 0), new(90, 0, 0), DrawCubes.Face.Yellow),
        };
        WindowHost.Run(new WindowRunOptions(Frames: 3, ScreenshotPath: shot, AssetsDirectory: AssetsDirectory), audio =>
        {
            var scene = new Scene(1, audio);
            camera = AddCamera(scene);
            foreach (var (p, e, _) in cubes) AddCube(scene, p, e);
            return scene;
        });

        var pixel = ReadImage(shot, out int w, out int h);
        // The options name no size, so this also pins the default window at 540 × 960.
        Assert.Equal((540, 960), (w, h));
        foreach (var (p, _, expected) in cubes)
        {
            var (x, y) = PixelOf(camera!, p);
            Assert.Equal(expected, NearestFace(pixel(x, y)));
        }
    }

    [SkippableFact]
    public void Game_board_on_screen_matches_the_front_faces_the_game_reads()
    {
        Requires.Display(display);
        string shot = Path.Combine(_dir, "board.png");
        GameSceneRefs? refs = null;
        // With a fixed step, 300 frames are 300 / 60 = 5 seconds of game time, however fast the
        // machine draws them.
        var scene = WindowHost.Run(new WindowRunOptions(Frames: 300, ScreenshotPath: shot, AssetsDirectory: AssetsDirectory, FixedStep: 1 / 60f, Live: Unpaced()), audio =>
        {
            refs = GameSession.CreateOffline(11, _dir, audio, new ScreenArea(0, 0, 540, 960));
            return refs;
        }).Scene;

        Assert.Equal(0, scene.ExceptionCount);
        var camera = scene.ActiveCamera!;
        // Read after the run has returned, so the screenshot is compared with the state the run
        // left behind.
        var colours = refs!.Board.GetBoardValues();
        var pixel = ReadImage(shot, out _, out _);
        var cubes = scene.FindTagged(DrawCubes.CubeTag);
        // The loop below indexes 25 cubes, so a missing one has to fail here with a clear count.
        Assert.Equal(25, cubes.Length);
        var wrong = new List<string>();
        for (int k = 0; k < 25; k++)
        {
            var (x, y) = PixelOf(camera, cubes[k].Transform.Position);
            var seen = NearestFace(pixel(x, y));
            // The tagged cubes must come column by column for this to hold: cube 7 is compared
            // with column 7 / 5 = 1, row 7 % 5 = 2.
            var expected = NearestFace(colours[k / 5, k % 5]);
            // Mismatches are collected instead of asserted one at a time, so that a failure lists
            // the whole pattern; a mirrored or shifted board is easy to tell from one wrong cube.
            if (seen != expected) wrong.Add($"cube {k} (c {k / 5}, r {k % 5}) at ({x}, {y}): saw {seen}, expected {expected}");
        }

        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [SkippableFact]
    public void Click_on_a_button_clicks_it_and_never_reaches_the_board_while_a_swipe_elsewhere_does()
    {
        Requires.Display(display);
        int clicks = 0;
        TouchRecorder? recorder = null;
        // The click falls on the button and the swipe well away from it, 15 frames later, so the
        // frame of a recorded touch tells which of the two caused it.
        var options = new WindowRunOptions(Frames: 40, AssetsDirectory: AssetsDirectory, InputScript: "click:270,800@5; swipe:100,300>100,200@20");
        WindowHost.Run(options, audio =>
        {
            var scene = new Scene(1, audio);
            AddCamera(scene);
            AddButton(scene, "Press").AddClickHandler(() => clicks++);
            recorder = scene.CreateObject("Recorder").AddComponent(new TouchRecorder());
            return scene;
        });

        Assert.Equal(1, clicks);
        var phases = recorder!.Touches;
        // A touch before frame 20 could only come from the click, which the button should have
        // kept to itself.
        Assert.DoesNotContain(phases, t => t.Frame < 20);
        Assert.Equal(TouchPhase.Began, phases[0].Phase);
        Assert.Contains(phases, t => t.Phase == TouchPhase.Moved);
        Assert.Equal(TouchPhase.Ended, phases[^1].Phase);
        // One Began means the swipe arrived as a single gesture, not broken into several.
        Assert.Single(phases, t => t.Phase == TouchPhase.Began);
    }

    [SkippableFact]
    public void Leaderboard_button_opens_the_panel_whose_list_scrolls_by_wheel_and_drag_and_close_closes_it()
    {
        Requires.Display(display);
        string shot = Path.Combine(_dir, "panel.png");
        LeaderboardPanelRefs? panel = null;
        // Open (bottom button at y = 960 − 92), wheel down over the list, drag it up, then close (y = 480 + 390).
        const string Script = "click:270,868@5; wheel:-2@20; swipe:270,600>270,440@30; click:270,870@70";
        bool openAfterDrag = false;
        float scrolledByWheel = 0, scrolledAfterDrag = 0;
        int firstShownAfterDrag = -1;
        var scene = WindowHost.Run(new WindowRunOptions(Frames: 80, ScreenshotPath: shot, AssetsDirectory: AssetsDirectory, InputScript: Script), audio =>
        {
            // Data is static and shared with other tests, so it is set up afresh before the 40
            // entries are written and before the list is told to show them.
            Data.Initialise(new ScreenArea(0, 0, 540, 960));
            for (int i = 0; i < 40; i++)
            {
                Data.usrnm[i] = "Player" + i;
                Data.scrval[i] = (900 - i).ToString(System.Globalization.CultureInfo.InvariantCulture);
                Data.CntFlgLetterCode[i] = i % 2 == 0 ? "FR" : "JP";
            }

            var scene = new Scene(1, audio);
            AddCamera(scene);
            panel = LeaderboardPanel.Build(scene);
            // The same binding the sign-in behaviour makes in the game scene.
            panel.OpenButton.AddClickHandler(() => { Data.whereami = 1; panel.Canvas.SetActive(true); });
            panel.CloseButton.AddClickHandler(() => { Data.whereami = 0; panel.Canvas.SetActive(false); });
            // Matches the 40 entries filled in above; position p in the list stands for index p of
            // the Data arrays.
            panel.List.ItemCount = 40;
            // Frame 28 lies between the wheel at 20 and the drag at 30, so this reads what the
            // wheel alone has scrolled.
            scene.CreateObject("Probe1").AddComponent(new AtFrame(28, () => scrolledByWheel = panel.List.ScrollPosition));
            // Frame 60 comes after the drag that starts at 30 and before the closing click at 70,
            // while the panel should still be open.
            scene.CreateObject("Probe2").AddComponent(new AtFrame(60, () =>
            {
                openAfterDrag = panel.Canvas.ActiveFlag;
                scrolledAfterDrag = panel.List.ScrollPosition;
                // A negative position marks a row that is not placed, so those are dropped before
                // the smallest is taken; a result above 0 means the first entry has scrolled out
                // of the placed rows.
                firstShownAfterDrag = panel.Rows.Select(r => panel.List.PositionOf(r.SceneObject)).Where(p => p >= 0).Min();
            }));
            return scene;
        });

        Assert.Equal(0, scene.ExceptionCount);
        Assert.True(openAfterDrag, "the leaderboard button did not open the panel");
        Assert.True(scrolledByWheel > 0, "the wheel did not scroll the list");
        // The drag covers 600 − 440 = 160 pixels; asking for over 100 more than the wheel's share
        // keeps a small leftover movement from passing as a drag.
        Assert.True(scrolledAfterDrag > scrolledByWheel + 100, $"the drag did not scroll the list ({scrolledByWheel} -> {scrolledAfterDrag})");
        Assert.True(firstShownAfterDrag > 0);
        Assert.False(panel!.Canvas.ActiveFlag, "the close button did not close the panel");
        Assert.Equal(0, Data.whereami);

        // Every placed row shows the entry of its position.
        foreach (var item in panel.Rows)
        {
            int p = panel.List.PositionOf(item.SceneObject);
            // Rows without a position show no entry that could be checked.
            if (p < 0) continue;
            Assert.Equal($"{p + 1}.", item.uiRank!.Value);
            // Names count from 0 and ranks from 1: position 12 must read "13." and "Player12".
            Assert.Equal("Player" + p, item.uiUserName!.Value);
        }
    }

    public void Dispose()
    {
        try
        {
            // Runs after each test, since xUnit makes a new instance, and so a new directory, for
            // each one.
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
