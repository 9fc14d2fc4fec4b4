using System.Globalization;
using System.Numerics;
using Zentaro.Desktop.Window;
using Zentaro.Engine;
using Zentaro.Game.Board;
using Zentaro.Game.SceneParts;
using Zentaro.Game.State;
using Zentaro.Tests;
using static Zentaro.Desktop.Tests.Window.WindowTestScenes;

namespace Zentaro.Desktop.Tests.Window;

/// <summary>
/// The game in a real 1280 × 720 window: the board takes most of the height, every cube shows on screen where the
/// camera says it is, and scripted swipes at the pixels where two corner cubes show turn exactly those cubes.
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed class LandscapeWindowTests(DisplayFixture display) : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;
    private readonly string _dir = Directory.CreateTempSubdirectory("zentaro-landscape-").FullName;

    [SkippableFact]
    public void At_1280_by_720_the_board_fills_most_of_the_height_and_swipes_turn_the_cubes_under_them()
    {
        Requires.Display(display);
        var layout = LandscapeLayout.For(Width, Height)!.Value;
        // Seed 3 opens without a line, so nothing bursts before the picture at frame 50.
        // Where the top-left cube (column 0, row 4) and the bottom-right one (column 4, row 0) show, found on the
        // reference screen by a camera like the game's and carried into the window by the layout.
        var topLeft = WindowPoint(layout, DrawCubes.CellPosition(0, 4));
        var bottomRight = WindowPoint(layout, DrawCubes.CellPosition(4, 0));
        string script = string.Create(CultureInfo.InvariantCulture,
            $"swipe:{topLeft.X},{topLeft.Y}>{topLeft.X},{topLeft.Y - 90}@60; swipe:{bottomRight.X},{bottomRight.Y}>{bottomRight.X + 90},{bottomRight.Y}@110");
        string shot = Path.Combine(_dir, "landscape.png");
        GameSceneRefs? refs = null;
        TurnWatcher? watcher = null;
        Vector2[] cubeCentres = new Vector2[25];
        DrawCubes.Face[] fronts = new DrawCubes.Face[25];
        float boardTop = 0, boardBottom = 0;
        var options = new WindowRunOptions(Width, Height, Frames: 150, AssetsDirectory: AssetsDirectory, InputScript: script,
            Snapshots: new Dictionary<long, string> { [50] = shot });
        var scene = WindowHost.Run(options, audio =>
        {
            refs = GameSession.CreateOffline(3, _dir, audio, new ScreenArea(0, 0, 540, 960));
            var s = refs.Scene;
            watcher = s.CreateObject("Watcher").AddComponent(new TurnWatcher(refs));
            s.CreateObject("Probe").AddComponent(new AtFrame(50, () =>
            {
                var camera = s.ActiveCamera!;
                var colours = refs.Board.GetBoardValues();
                var cubes = refs.Board.objs;
                for (int k = 0; k < 25; k++)
                {
                    cubeCentres[k] = OnWindow(camera, cubes[k].Transform.Position - new Vector3(0, 0, 0.5f));
                    fronts[k] = NearestFace(colours[k / 5, k % 5]);
                }

                // The front faces' top and bottom edges.
                boardTop = OnWindow(camera, DrawCubes.CellPosition(2, 4) + new Vector3(0, 0.5f, -0.5f)).Y;
                boardBottom = OnWindow(camera, DrawCubes.CellPosition(2, 0) - new Vector3(0, 0.5f, 0.5f)).Y;
            }));
            return refs;
        }).Scene;

        Assert.Equal(0, scene.ExceptionCount);
        var pixel = ReadImage(shot, out int w, out int h);
        Assert.Equal((Width, Height), (w, h));

        // The layout's own measure, and the picture's: the face colours down the middle column of cubes.
        float share = (boardBottom - boardTop) / Height;
        Assert.True(share > 0.75f, $"the board is {boardBottom - boardTop:F0} of {Height} pixels high ({share:P0})");
        int x = (int)cubeCentres[10].X;
        int first = -1, last = -1;
        for (int y = 0; y < h; y++)
        {
            if (!IsFaceColour(pixel(x, y))) continue;
            if (first < 0) first = y;
            last = y;
        }

        Assert.True(last - first > 0.72f * Height, $"face colours span rows {first}-{last} of {Height} at x = {x}");
        Assert.True(cubeCentres[0].X > layout.Board.X && cubeCentres[24].X < layout.Board.X + layout.Board.Width, "the board is outside its square");

        var wrong = new List<string>();
        for (int k = 0; k < 25; k++)
        {
            var (cx, cy) = ((int)cubeCentres[k].X, (int)cubeCentres[k].Y);
            var seen = NearestFace(pixel(cx, cy));
            if (seen != fronts[k]) wrong.Add($"cube {k} at ({cx}, {cy}): saw {seen}, expected {fronts[k]}");
        }

        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
        Assert.True(Vector2.Distance(cubeCentres[4], new Vector2(topLeft.X, topLeft.Y)) < 3, $"the top-left cube shows at {cubeCentres[4]}, the layout says {topLeft}");

        // Up about the scene's x axis for the top-left cube (index 5 × 0 + 4), right about y for the bottom-right one.
        var turns = watcher!.Turns;
        Assert.True(turns.Count == 2, $"expected two turns, saw {string.Join(", ", turns.Select(t => t.Cube))}");
        Assert.Equal(4, turns[0].Cube);
        Assert.True(MathF.Abs(turns[0].Step.X) > 0.07f && MathF.Abs(turns[0].Step.Y) < 1e-4f, $"{turns[0].Step}");
        Assert.Equal(20, turns[1].Cube);
        Assert.True(MathF.Abs(turns[1].Step.Y) > 0.07f && MathF.Abs(turns[1].Step.X) < 1e-4f, $"{turns[1].Step}");
    }

    // A cell's centre on the 540 × 960 reference screen (the game's camera: at (0, 0.9, −11), 55°), then in the window.
    private static (int X, int Y) WindowPoint(LandscapeLayout layout, Vector3 cell)
    {
        var scene = new Scene(1);
        var o = scene.CreateObject("Camera");
        o.Transform.Position = new Vector3(0, 0.9f, -11);
        var camera = o.AddComponent(new Camera { FieldOfView = 55 });
        var s = camera.WorldToScreenPoint(cell - new Vector3(0, 0, 0.5f));
        var at = layout.FromReference(new Vector2(s.X, UiLayout.ReferenceHeight - s.Y));
        return ((int)MathF.Round(at.X), (int)MathF.Round(at.Y));
    }

    // Where a scene point shows in the window (y down): the camera's screen positions are y up from the area's bottom.
    private static Vector2 OnWindow(Camera camera, Vector3 point)
    {
        var s = camera.WorldToScreenPoint(point);
        return new Vector2(s.X, Height - s.Y);
    }

    // A lit face: one strong channel or two, not the dark blue background.
    private static bool IsFaceColour(Color c) => MathF.Max(c.R, MathF.Max(c.G, c.B)) > 0.55f && MathF.Min(c.R, MathF.Min(c.G, c.B)) < 0.35f;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
