using System.Globalization;
using Xunit.Abstractions;
using Zentaro.Desktop.Settings;
using Zentaro.Desktop.Window;
using Zentaro.Engine;
using Zentaro.Game.Board;
using Zentaro.Game.Rules;
using Zentaro.Game.State;
using Zentaro.Tests;
using static Zentaro.Desktop.Tests.Window.WindowTestScenes;

namespace Zentaro.Desktop.Tests.Window;

/// <summary>
/// A burst must leave the board readable: screenshots after real bursts, and at the centre of each of the 25
/// cells the colour of the face the board holds there.
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed class BurstReadabilityTests(DisplayFixture display, ITestOutputHelper output) : IDisposable
{
    // Cells of 25 that must read right from a quarter of a second after the last burst. With full-size opaque
    // pieces, bright flashes and thick smoke 3 to 17 cells read there (3 after a whole-board burst); with the pieces
    // drawn as small translucent shards 22 to 25 do. Two cells of slack for other renderers.
    private const int ReadableCells = 20;

    // A quarter of a second at the fixed step of these runs.
    private const int QuarterSecond = 15;

    private readonly string _dir = Directory.CreateTempSubdirectory("zentaro-bursts-").FullName;

    public enum Burst
    {
        /// <summary>Seed 44 opens with chained blow-ups of 15 cubes in its first five frames.</summary>
        Seed44Start,

        /// <summary>The middle row of an otherwise quiet board blows up.</summary>
        Row,

        /// <summary>All 25 cubes blow up at once.</summary>
        WholeBoard,
    }

    [SkippableTheory]
    [InlineData(Burst.Seed44Start)]
    [InlineData(Burst.Row)]
    [InlineData(Burst.WholeBoard)]
    public void Board_still_reads_a_quarter_of_a_second_after_a_burst(Burst burst)
    {
        Requires.Display(display);
        var figures = Measure(burst);
        foreach (var f in figures) output.WriteLine(f.ToString());
        var late = figures.Where(f => f.FramesSinceBurst >= QuarterSecond).ToList();
        Assert.NotEmpty(late);
        Assert.All(late, f => Assert.True(f.Readable >= ReadableCells, $"{burst}: {f}"));
    }

    /// <summary>What one screenshot showed: cells read right, of 25, some frames after the last burst.</summary>
    public sealed record Figure(long Frame, long FramesSinceBurst, int Readable, string Wrong)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"frame {Frame} ({FramesSinceBurst} after the last burst): {Readable}/25 {Wrong}");
    }

    private List<Figure> Measure(Burst burst)
    {
        int seed = burst == Burst.Seed44Start ? 44 : 3;
        // Seed 3 has no line on its first board; the forced burst goes off at frame 20.
        const long BurstFrame = 20;
        long[] frames = burst == Burst.Seed44Start ? [25, 40, 70] : [BurstFrame + 15, BurstFrame + 30, BurstFrame + 60];
        var shots = frames.ToDictionary(f => f, f => Path.Combine(_dir, $"{burst}-{f}.png"));
        var probe = new Probe(frames, burst == Burst.Seed44Start ? null : BurstFrame, burst == Burst.Row);
        var options = new WindowRunOptions(Frames: frames[^1], ScreenshotPath: shots[frames[^1]], AssetsDirectory: AssetsDirectory, FixedStep: 1 / 60f, Live: Unpaced(), Snapshots: shots);
        GameSession? session = null;
        Scene scene;
        try
        {
            // The whole game as the program runs it, local services included (they draw on the same random source).
            scene = WindowHost.Run(options, audio =>
            {
                session = GameSession.CreateAsync(seed, new GameSettings(), Path.Combine(_dir, "data"), audio, new ScreenArea(0, 0, 540, 960))
                    .GetAwaiter().GetResult();
                session.Scene.CreateObject("Probe").AddComponent(probe);
                return session.Shown;
            }).Scene;
        }
        finally
        {
            session?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }

        Assert.Equal(0, scene.ExceptionCount);
        var camera = scene.ActiveCamera!;
        var figures = new List<Figure>();
        foreach (long f in frames)
        {
            var (faces, cubes, lastBurst) = probe.Seen[f];
            var pixel = ReadImage(shots[f], out _, out _);
            int readable = 0;
            var wrong = new List<string>();
            for (int k = 0; k < 25; k++)
            {
                var (x, y) = PixelOf(camera, cubes[k]);
                var seen = NearestFace(pixel(x, y));
                if (seen == faces[k]) readable++;
                else wrong.Add($"c{k / 5}r{k % 5}:{seen}≠{faces[k]}");
            }

            figures.Add(new Figure(f, f - lastBurst, readable, string.Join(' ', wrong)));
        }

        return figures;
    }

    /// <summary>Sets off the forced burst and notes, at each screenshot frame, the board as the rules hold it.</summary>
    private sealed class Probe(long[] frames, long? burstFrame, bool rowOnly) : Behaviour
    {
        private long _total;
        private long _lastBurstFrame;

        public Dictionary<long, (DrawCubes.Face?[] Faces, System.Numerics.Vector3[] Cubes, long LastBurst)> Seen { get; } = [];

        protected override void Update()
        {
            if (Time.FrameCount != burstFrame) return;
            var board = Scene.FindComponent<DrawCubes>()!;
            var matrix = new int[5, 5];
            for (int c = 0; c < 5; c++)
            {
                for (int r = 0; r < 5; r++) matrix[c, r] = !rowOnly || r == 2 ? (int)BlowUpCode.ColourMatch : (int)BlowUpCode.NoMatch;
            }

            Data.ColorMatrix = board.GetBoardValues();
            board.BlowUpCube(matrix);
        }

        // After the frame is drawn: the state the screenshot shows.
        protected override void OnInterface()
        {
            var log = Scene.FindComponent<DrawCubes>()!.RecentBursts;
            if (log.Total != _total)
            {
                _total = log.Total;
                _lastBurstFrame = Time.FrameCount;
            }

            if (!frames.Contains(Time.FrameCount) || Seen.ContainsKey(Time.FrameCount)) return;
            var cubes = Scene.FindTagged(DrawCubes.CubeTag).Select(o => o.Transform.Position).ToArray();
            Seen[Time.FrameCount] = (BoardSnapshot.FrontFaces(Scene), cubes, _lastBurstFrame);
        }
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
