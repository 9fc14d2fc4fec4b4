/*
 * Measures what the physics engine pays for a full-board burst, in two separate entry points. Run
 * drives RunOne once per threading mode; RunOne builds the static board in its own world, then
 * repeats a cycle of Burst, steps and Clear around timestamps and hands the samples to Summary.
 * Burst and Clear share one list of pieces, and each Burst has to be followed by a Clear before
 * the next one, or bodies pile up and later samples measure a larger load. RunSeededGame instead
 * plays complete headless games and compares their frame time with the time spent in physics
 * steps.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Zentaro.Engine.Physics;
using Zentaro.Game.Board;
using Zentaro.Game.Effects;
using Zentaro.Game.SceneParts;
using Zentaro.Game.State;

namespace Zentaro.Bench;

/// <summary>
/// Times the physics load of the game's biggest burst: 300 fragments created in one frame in front of a 5 by 5
/// board, then two seconds of 1/60 s steps. Prints figures; it never judges them.
/// </summary>
internal static class PhysicsBenchmark
{
    private const int BoardSide = 5;
    private const float StepSeconds = 1f / 60f;
    private const int StepsAfterBurst = 120;
    /// <summary>
    /// Creation is cheap to repeat because it needs no simulated time, so it gets 50 samples; a
    /// timed burst also runs 121 steps, so there are only 10.
    /// </summary>
    private const int CreateRepetitions = 50;
    private const int TimedBursts = 10;
    /// <summary>
    /// Built once and reused for each cube and burst, so the cost of cutting the cube mesh into
    /// tetrahedra stays out of the timings. The corner points are shared, and Burst supplies the
    /// position that sets one cube's pieces apart from another's.
    /// </summary>
    private static readonly (Vector3 A, Vector3 B, Vector3 C, Vector3 D)[] Fragments =
        FragmentRecipe.Tetrahedra(CubeMesh.Create(), FragmentRecipe.ApexDistance(Vector3.One));

    /// <summary>Runs the benchmark single-threaded and multithreaded and writes the figures to <paramref name="output"/>.</summary>
    public static void Run(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        output.WriteLine($"Physics: {BoardSide * BoardSide} static boxes, {BoardSide * BoardSide * 12} tetrahedra per burst, step {StepSeconds:0.#####} s");
        // Tiered JIT promotes hot methods only after a while; run both modes untimed first so that the figures
        // show the steady state a game reaches after its first seconds.
        long warmUp = Stopwatch.GetTimestamp();
        // The clock is read only between pairs, so both modes run in full at least once and the
        // loop can last longer than two seconds.
        while (Stopwatch.GetElapsedTime(warmUp).TotalSeconds < 2)
        {
            RunOne(TextWriter.Null, multithreaded: false);
            RunOne(TextWriter.Null, multithreaded: true);
        }

        foreach (bool multithreaded in (ReadOnlySpan<bool>)[false, true])
        {
            RunOne(output, multithreaded);
        }
    }

    /// <summary>
    /// The game of the whole-process benchmark (`--headless --bot random --seed 3`, embedded services included)
    /// played several times in this process: the first run starts cold as a process does, the others run warm code.
    /// </summary>
    public static void RunSeededGame(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        string[] args = ["--headless", "--bot", "random", "--seed", "3"];
        var options = Zentaro.Desktop.CommandLine.Parse(args);
        // Settings are loaded once and passed to all eight sessions, which keeps the runs alike.
        var settings = Zentaro.Desktop.Settings.GameSettings.Load([.. options.SettingsArguments]);
        var frames = new List<double>();
        var physics = new List<double>();
        for (int run = 0; run < 8; run++)
        {
            // A fresh folder for each run keeps data saved by one game from reaching the next.
            string dir = Directory.CreateTempSubdirectory("zentaro-bench-seeded-").FullName;
            var session = Zentaro.Desktop.GameSession.CreateAsync(options.RunSeed, settings, dir, audio: null, new ScreenArea(0, 0, 540, 960))
                .GetAwaiter().GetResult();
            var world = session.Scene.Physics;
            var host = Zentaro.Desktop.GameRun.Headless(session.Game, options, session.Clients);
            // Session creation lies before this timestamp and disposal after the reading, so the
            // figure covers play alone.
            long t0 = Stopwatch.GetTimestamp();
            string line = host.PlayHeadless();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            // The world belongs to this session only, so its step time needs no starting value
            // subtracted; it is read before the session is disposed.
            double step = world.StepTime.TotalMilliseconds;
            session.DisposeAsync().AsTask().GetAwaiter().GetResult();
            // Deleted only after disposal, so that the session has finished with its files.
            Directory.Delete(dir, recursive: true);
            if (run == 0)
            {
                output.WriteLine(line);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  first (cold) run: frames {ms,7:0.0} ms, physics step {step,7:0.0} ms"));
                // The cold run is printed by itself and left out of the lists, so the medians rest
                // on the seven warm runs.
                continue;
            }

            frames.Add(ms);
            physics.Add(step);
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  warm runs, median of {frames.Count}: frames {Figures.Of(frames).Median,7:0.0} ms, physics step {Figures.Of(physics).Median,7:0.0} ms"));
    }

    /// <summary>
    /// Takes all the figures of one threading mode from a single world: untimed bursts first, then
    /// creation alone, then complete bursts with their steps and removal.
    /// </summary>
    private static void RunOne(TextWriter output, bool multithreaded)
    {
        using var world = new PhysicsWorld(multithreaded);
        Vector3[] cubes = BuildBoard(world);
        var pieces = new List<PhysicsBody>(cubes.Length * 12);

        // Warm-up: JIT, Jitter2's pools and the thread pool.
        for (int i = 0; i < 3; i++)
        {
            Burst(world, cubes, pieces);
            for (int s = 0; s < StepsAfterBurst; s++)
            {
                world.Step(StepSeconds);
            }

            Clear(world, pieces);
        }

        // These pieces are added and removed without a step in between, which separates the cost
        // of creation from any work the first step does on new bodies.
        var create = new List<double>(CreateRepetitions);
        for (int i = 0; i < CreateRepetitions; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Burst(world, cubes, pieces);
            create.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            Clear(world, pieces);
        }

        // The count covers the whole process since it started, so only the difference taken after
        // the loop belongs to the bursts.
        int gcBefore = GC.CollectionCount(0);
        var burstCreate = new List<double>(TimedBursts);
        var firstStep = new List<double>(TimedBursts);
        var burstFrame = new List<double>(TimedBursts);
        var following = new List<double>(TimedBursts * StepsAfterBurst);
        var remove = new List<double>(TimedBursts);
        for (int b = 0; b < TimedBursts; b++)
        {
            // Three timestamps split one frame: t0 to t1 is creation, t1 to t2 the first step, and
            // t0 to t2 the sum a player would wait for.
            long t0 = Stopwatch.GetTimestamp();
            Burst(world, cubes, pieces);
            long t1 = Stopwatch.GetTimestamp();
            world.Step(StepSeconds);
            long t2 = Stopwatch.GetTimestamp();
            burstCreate.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds);
            firstStep.Add(Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds);
            burstFrame.Add(Stopwatch.GetElapsedTime(t0, t2).TotalMilliseconds);
            // These come on top of the first step, so a burst runs 121 steps, about 2.02 simulated
            // seconds, before its pieces are removed.
            for (int s = 0; s < StepsAfterBurst; s++)
            {
                long ts = Stopwatch.GetTimestamp();
                world.Step(StepSeconds);
                following.Add(Stopwatch.GetElapsedTime(ts).TotalMilliseconds);
            }

            long tr = Stopwatch.GetTimestamp();
            Clear(world, pieces);
            remove.Add(Stopwatch.GetElapsedTime(tr).TotalMilliseconds);
        }

        int collections = GC.CollectionCount(0) - gcBefore;
        string mode = multithreaded ? $"multithreaded ({Environment.ProcessorCount} cpus)" : "single-threaded";
        output.WriteLine($"[{mode}]");
        output.WriteLine($"  create 300 tetrahedra      {Summary(create)}  ({CreateRepetitions} reps)");
        output.WriteLine($"  burst: create 300          {Summary(burstCreate)}");
        output.WriteLine($"  burst: first step          {Summary(firstStep)}");
        output.WriteLine($"  burst frame (create+step)  {Summary(burstFrame)}  ({TimedBursts} bursts)");
        output.WriteLine($"  following {StepsAfterBurst} steps        {Summary(following)}  ({following.Count} steps)");
        // The list holds 120 entries per burst, end to end, so indexes 0, 120, 240 and so on are
        // each burst's first entry, which is its second step overall. The next line takes the
        // remaining entries, steps 3 to 121.
        output.WriteLine($"  second step of a burst     {Summary([.. following.Where((_, i) => i % StepsAfterBurst == 0)])}");
        output.WriteLine($"  steps 3..{StepsAfterBurst + 1}              {Summary([.. following.Where((_, i) => i % StepsAfterBurst != 0)])}");
        output.WriteLine($"  remove 300 after 2 s        {Summary(remove)}");
        output.WriteLine($"  gen-0 collections during the bursts: {collections}; bodies left: {world.BodyCount}");
    }

    private static Vector3[] BuildBoard(PhysicsWorld world)
    {
        var cubes = new Vector3[BoardSide * BoardSide];
        for (int y = 0; y < BoardSide; y++)
        {
            for (int x = 0; x < BoardSide; x++)
            {
                var position = DrawCubes.CellPosition(x, y);
                // Row by row: x = 2, y = 1 goes to index 7. The static boxes stay in the world for
                // its lifetime, since Clear removes only the pieces.
                cubes[(y * BoardSide) + x] = position;
                world.AddStaticBox(Vector3.One, position, Quaternion.Identity, null);
            }
        }

        return cubes;
    }

    private static void Burst(PhysicsWorld world, Vector3[] cubes, List<PhysicsBody> pieces)
    {
        foreach (Vector3 cube in cubes)
        {
            foreach (var (a, b, c, d) in Fragments)
            {
                pieces.Add(world.AddDynamicTetrahedron(a, b, c, d, cube + FragmentRecipe.Offset, Quaternion.Identity, null));
            }
        }
    }

    private static void Clear(PhysicsWorld world, List<PhysicsBody> pieces)
    {
        foreach (PhysicsBody piece in pieces)
        {
            world.Remove(piece);
        }

        pieces.Clear();
    }

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its time order. The list must not be empty. With 50
    /// samples the median is index 25 and p95 index 47; with 10, p95 is index 9, the same value as
    /// the worst.
    /// </summary>
    private static string Summary(List<double> milliseconds)
    {
        double[] sorted = [.. milliseconds];
        Array.Sort(sorted);
        double median = sorted[sorted.Length / 2];
        double p95 = sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.95))];
        return string.Create(
            CultureInfo.InvariantCulture,
            $"median {median,7:0.000} ms  p95 {p95,7:0.000} ms  worst {sorted[^1],7:0.000} ms");
    }
}
