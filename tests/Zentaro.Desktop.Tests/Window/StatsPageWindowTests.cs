/*
 * Opens the stats page with scripted keys in a real window, takes a screenshot and counts the
 * pixels close to each face's palette colour. The data is written to a temporary directory first,
 * and the game and the recorder are both given that directory. The picture is read only after the
 * run has ended, and the recorder and scene are released before the directory is deleted.
 */
using Zentaro.Desktop.Replays;
using Zentaro.Desktop.Settings;
using Zentaro.Desktop.Stats;
using Zentaro.Desktop.Tests.Stats;
using Zentaro.Desktop.Window;
using Zentaro.Game.Board;
using Zentaro.Game.Menus;
using Zentaro.Game.Replays;
using Zentaro.Game.State;
using Zentaro.Tests;
using static Zentaro.Desktop.Tests.Window.WindowTestScenes;

namespace Zentaro.Desktop.Tests.Window;

/// <summary>The stats page drawn in the real window, at the default and the smallest size, in both palettes.</summary>
[Collection(InProcessCollection.Name)]
public sealed class StatsPageWindowTests(DisplayFixture display) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zentaro-stats-window-").FullName;

    public static TheoryData<int, int, FacePaletteName> Sizes => new()
    {
        { 540, 960, FacePaletteName.Standard },
        { UiLayout.MinimumWidth, UiLayout.MinimumHeight, FacePaletteName.HighContrast },
    };

    [SkippableTheory]
    [MemberData(nameof(Sizes))]
    public void The_bars_are_drawn_in_the_palettes_face_colours(int width, int height, FacePaletteName palette)
    {
        Requires.Display(display);
        // The stored data must be there before the game and the recorder are created on this
        // directory, so that the page has bars to draw.
        StatsFixture.Write(_dir);
        string shot = Path.Combine(_dir, $"stats-{width}x{height}-{palette}.png");
        StatsRecorder? recorder = null;
        // Escape opens the menu; three steps down reach Stats.
        var options = new WindowRunOptions(Width: width, Height: height, Frames: 40, ScreenshotPath: shot, AssetsDirectory: AssetsDirectory, Live: new LiveSettings(new GameSettings { Palette = palette }),
            InputScript: "key:escape@5; key:down@8; key:down@10; key:down@12; key:enter@14");
        var scene = WindowHost.Run(options, audio =>
        {
            var game = GameSession.CreateOffline(3, _dir, audio, new ScreenArea(0, 0, width, height));
            recorder = StatsRecorder.Attach(new RunRecording(game, GameMode.Classic, null, onlineScene: false, 1 / 60f, _dir), game, _dir);
            return game;
        }).Scene;
        try
        {
            Assert.Equal(0, scene.ExceptionCount);
            // Confirms that the keys really led to the stats page. A changed menu order then fails
            // here rather than as missing colours below.
            Assert.Equal("stats", scene.FindComponent<PauseMenu>()!.OpenPanel);
            var pixel = ReadImage(shot, out int w, out int h);
            Assert.Equal((width, height), (w, h));
            for (int f = 0; f < 6; f++)
            {
                var want = FacePalettes.ColorOf(palette, (DrawCubes.Face)f);
                int near = 0;
                // Stepping by two in both directions looks at one pixel in four, which is enough
                // for solid bars.
                for (int y = 0; y < h; y += 2)
                {
                    for (int x = 0; x < w; x += 2)
                    {
                        var c = pixel(x, y);
                        // The three channel differences are added up, so a pixel off by 0.01 in
                        // each channel (0.03) counts, while one off by 0.07 in a single channel
                        // does not.
                        if (MathF.Abs(c.R - want.R) + MathF.Abs(c.G - want.G) + MathF.Abs(c.B - want.B) < 0.06f) near++;
                    }
                }

                // A bar of at least a few hundred pixels (counted on every fourth pixel).
                Assert.True(near > 60, $"face {(DrawCubes.Face)f}: {near} pixels of its {palette} colour");
            }
        }
        finally
        {
            recorder?.Dispose();
            // The scene outlives the window run, so it is released here, after the recorder
            // attached to its game.
            scene.Dispose();
        }
    }

    public void Dispose()
    {
        // A file still in use raises an IOException, and a leftover temporary directory should not
        // turn a passed test into a failed one. Other exceptions still surface.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
