using System.Numerics;
using Zentaro.Desktop.Settings;
using Zentaro.Desktop.Window;
using Zentaro.Engine;
using Zentaro.Game.Board;
using Zentaro.Game.SceneParts;
using Zentaro.Game.State;
using Zentaro.Tests;
using static Zentaro.Desktop.Tests.Window.WindowTestScenes;

namespace Zentaro.Desktop.Tests.Window;

/// <summary>
/// The faces' symbols as a player without red or green cones sees them: a screenshot of the board with symbols
/// at the smallest window size, passed through a deuteranopia and a protanopia simulation, still sorts the 25
/// cubes into their six faces by what is drawn on them alone.
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed class SymbolVisionTests(DisplayFixture display) : IDisposable
{
    private const int Grid = 17;
    private const float Half = 0.34f;
    private readonly string _dir = Directory.CreateTempSubdirectory("zentaro-symbols-").FullName;

    public static TheoryData<string, FacePaletteName> Cases => new()
    {
        { "deuteranopia", FacePaletteName.Standard },
        { "protanopia", FacePaletteName.Standard },
        { "deuteranopia", FacePaletteName.HighContrast },
        { "protanopia", FacePaletteName.HighContrast },
    };

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void Six_faces_stay_apart_by_their_symbols_under_colour_blindness(string vision, FacePaletteName palette)
    {
        Requires.Display(display);
        var m = vision == "protanopia" ? ColourVision.Protanopia : ColourVision.Deuteranopia;
        string shot = Path.Combine(_dir, $"symbols-{vision}-{palette}.png");
        GameSceneRefs? refs = null;
        var scene = WindowHost.Run(
            new WindowRunOptions(Width: UiLayout.MinimumWidth, Height: UiLayout.MinimumHeight, Frames: 300, ScreenshotPath: shot, AssetsDirectory: AssetsDirectory, FixedStep: 1 / 60f, Live: Unpaced(new GameSettings { Palette = palette, Symbols = true })),
            audio =>
            {
                refs = GameSession.CreateOffline(11, _dir, audio, new ScreenArea(0, 0, UiLayout.MinimumWidth, UiLayout.MinimumHeight));
                return refs;
            }).Scene;
        Assert.Equal(0, scene.ExceptionCount);

        var faces = refs!.Board.GetBoardValues();
        var pixel = ReadImage(shot, out int width, out int height);
        var camera = scene.ActiveCamera!;
        var cubes = scene.FindTagged(DrawCubes.CubeTag);
        var masks = new bool[25][];
        var face = new DrawCubes.Face[25];
        for (int k = 0; k < 25; k++)
        {
            face[k] = NearestFace(faces[k / 5, k % 5]);
            masks[k] = InkMask(pixel, width, height, camera, cubes[k].Transform.Position, m);
        }

        Assert.Equal(6, face.Distinct().Count());

        // Every cube is most like a cube of its own face, and less like any cube of another face.
        var wrong = new List<string>();
        for (int a = 0; a < 25; a++)
        {
            float same = 0, other = 0;
            int otherCube = -1;
            for (int b = 0; b < 25; b++)
            {
                if (a == b) continue;
                float s = Similarity(masks[a], masks[b]);
                if (face[a] == face[b]) same = MathF.Max(same, s);
                else if (s > other)
                {
                    other = s;
                    otherCube = b;
                }
            }

            if (face.Count(f => f == face[a]) > 1 && same <= other + 0.1f)
                wrong.Add($"cube {a} ({face[a]}): like its own face {same:F2}, like cube {otherCube} ({face[otherCube]}) {other:F2}");
            if (face.Count(f => f == face[a]) == 1 && other > 0.75f)
                wrong.Add($"cube {a} ({face[a]}, the only one): like cube {otherCube} ({face[otherCube]}) {other:F2}");
        }

        Assert.True(wrong.Count == 0, $"{vision}, {palette} ({shot}):\n" + string.Join("\n", wrong));
    }

    // Which points of the cube's front face are inked: lighter or darker than the face itself by a clear step of
    // lightness, as the simulated viewer sees it. The points are taken on the face in the scene, so the grid
    // follows the perspective.
    private static bool[] InkMask(Func<int, int, Color> pixel, int width, int height, Camera camera, Vector3 centre, float[,] vision)
    {
        var lightness = new float[Grid * Grid];
        for (int gy = 0; gy < Grid; gy++)
        {
            for (int gx = 0; gx < Grid; gx++)
            {
                float u = -Half + (2 * Half * gx / (Grid - 1)), v = -Half + (2 * Half * gy / (Grid - 1));
                var (x, y) = PixelOf(camera, centre + new Vector3(u, v, -0.5f));
                var c = pixel(Math.Clamp(x, 0, width - 1), Math.Clamp(y, 0, height - 1));
                var (r, g, b) = ColourVision.Simulate(vision, c.R, c.G, c.B);
                lightness[(gy * Grid) + gx] = ColourVision.Lightness(r, g, b);
            }
        }

        // Under half of the face is inked, so the median is the face.
        float face = lightness.Order().ElementAt(lightness.Length / 2);
        return [.. lightness.Select(l => MathF.Abs(l - face) > 15)];
    }

    // Overlap of two masks, the best over the eight ways a square can be turned or flipped.
    private static float Similarity(bool[] a, bool[] b)
    {
        float best = 0;
        for (int t = 0; t < 8; t++)
        {
            int both = 0, either = 0;
            for (int y = 0; y < Grid; y++)
            {
                for (int x = 0; x < Grid; x++)
                {
                    var (tx, ty) = Turned(x, y, t);
                    bool p = a[(y * Grid) + x], q = b[(ty * Grid) + tx];
                    if (p && q) both++;
                    if (p || q) either++;
                }
            }

            if (either > 0) best = MathF.Max(best, both / (float)either);
        }

        return best;
    }

    private static (int X, int Y) Turned(int x, int y, int t)
    {
        int n = Grid - 1;
        (x, y) = (t & 3) switch { 0 => (x, y), 1 => (n - y, x), 2 => (n - x, n - y), _ => (y, n - x) };
        return t >= 4 ? (n - x, y) : (x, y);
    }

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
