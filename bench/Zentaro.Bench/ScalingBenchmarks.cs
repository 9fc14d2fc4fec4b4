using System.Diagnostics;
using System.Globalization;
using Zentaro.Engine;
using Zentaro.Game.Effects;
using Zentaro.Game.Rules;
using Zentaro.Game.SceneParts;
using Zentaro.Game.State;

namespace Zentaro.Bench;

/// <summary>
/// Frame time of the real game scene against the number of live pieces: full-board bursts (300 pieces each) at a
/// steady rate, so that 1 to 8 bursts are alive at once, on one physics thread and on all. On one thread the
/// thread's own processor time is printed beside the wall time: on a shared machine it moves far less with the
/// load. A hash of every body's pose and velocities after every frame shows that both play the same game.
/// </summary>
internal static class ScalingBenchmarks
{
    private const float Step = 1f / 60f;

    // A piece lives two seconds (120 frames): a burst every 120, 60, 40, 30 or 15 frames keeps 1 to 8 bursts alive.
    private static readonly int[] BurstsAlive = [1, 2, 3, 4, 8];

    public static void Run(TextWriter output)
    {
        output.WriteLine("Frame time against live pieces (the game scene, full-board bursts at a steady rate)");
        output.WriteLine($"physics threads: one, and all {Zentaro.Engine.Physics.PhysicsWorld.ThreadCount}");
        output.WriteLine($"{"live pieces",-12}{"one: median",14}{"cpu",10}{"p95",10}{"all: median",14}{"p95",10}{"burst frame one / all",26}{"pairs",8}  same game");
        // Untimed first, so that the code is at its optimised tier.
        Measure(8, multithreaded: false, frames: 240);
        Measure(8, multithreaded: true, frames: 240);
        foreach (int alive in BurstsAlive)
        {
            var one = Measure(alive, multithreaded: false, frames: 600);
            var many = Measure(alive, multithreaded: true, frames: 600);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{one.Live,-12}{one.Median,11:F3} ms{one.Cpu,7:F3} ms{one.P95,7:F3} ms{many.Median,11:F3} ms{many.P95,7:F3} ms{one.BurstFrame,14:F3} / {many.BurstFrame:F3} ms{one.Pairs,8}  {(one.Hash == many.Hash ? "yes" : "NO")} {one.Hash:x16}"));
        }
    }

    /// <summary>What a step is made of: Jitter2's phase timings at 1,200 and 2,400 live pieces, on one thread and on all.</summary>
    public static void RunPhases(TextWriter output)
    {
        output.WriteLine("Jitter2's phases of a step, mean milliseconds over 600 frames (the game scene, full-board bursts at a steady rate)");
        Measure(8, multithreaded: true, frames: 240);
        foreach (int alive in (int[])[4, 8])
        {
            foreach (bool multithreaded in (bool[])[false, true])
            {
                var sums = new Dictionary<string, double>();
                long swept = 0;
                var result = Measure(alive, multithreaded, frames: 600, (scene, _) =>
                {
                    foreach (var (phase, ms) in scene.Physics.LastStepPhases()) sums[phase] = sums.GetValueOrDefault(phase) + ms;
                    swept += scene.Physics.SweptPairCount;
                });
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{result.Live} pieces, {(multithreaded ? "all threads" : "one thread")}: frame median {result.Median:F3} ms; dynamic pairs whose boxes overlap {swept / 600}, pairs in Jitter2's table {result.Pairs}"));
                foreach (var (phase, total) in sums) output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {phase,-28}{total / 600:F3}"));
            }
        }
    }

    /// <summary>A long single-threaded run at 1,200 live pieces, for a profiler.</summary>
    public static void RunForProfiler() => Measure(4, multithreaded: false, frames: 3000);

    private static (int Live, double Median, double Cpu, double P95, double BurstFrame, int Pairs, ulong Hash) Measure(int burstsAlive, bool multithreaded, int frames, Action<Scene, int>? afterFrame = null)
    {
        int every = 120 / burstsAlive;
        var scene = NewGame(seed: 40 + burstsAlive, multithreaded);
        var times = new List<double>(frames);
        var cpu = new List<double>(frames);
        ulong hash = 0;
        long pairs = 0;
        var burstFrames = new List<double>();
        int liveSum = 0;
        // Two seconds to fill up to the steady count, then the measured frames.
        for (int f = 0; f < 120 + frames; f++)
        {
            if (f % every == 0)
            {
                BoardBenchmarks.SetAllBlue(scene);
                Data.whereami = 0;
            }

            long t0 = Stopwatch.GetTimestamp();
            double c0 = ThreadCpu.Milliseconds();
            scene.RunFrame(Step);
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            double cpuMs = ThreadCpu.Milliseconds() - c0;
            hash = (hash * 31) + scene.Physics.StateHash();
            // No board check until the next burst: the random turns of a burst must not add a chain of bursts.
            Data.whereami = 1;
            if (f < 120) continue;
            afterFrame?.Invoke(scene, f);
            // The frame after the burst frame makes the 300 bodies and takes their first step.
            if (f % every == 1) burstFrames.Add(ms);
            times.Add(ms);
            cpu.Add(cpuMs);
            liveSum += LivePieces(scene);
            pairs += scene.Physics.CandidatePairCount;
        }

        scene.Dispose();
        var (median, _) = Figures.Of(times);
        var sorted = times.Order().ToArray();
        return ((int)Math.Round(liveSum / (double)frames / 100.0) * 100, median, Figures.Of(cpu).Median, sorted[(int)(sorted.Length * 0.95)], Figures.Of(burstFrames).Median, (int)(pairs / frames), hash);
    }

    private static int LivePieces(Scene scene)
    {
        int n = 0;
        foreach (var o in scene.Objects)
        {
            if (o.GetComponent<MeshFader>() is not null) n++;
        }

        return n;
    }

    private static Scene NewGame(int seed, bool multithreaded)
    {
        Data.Initialise(new ScreenArea(0, 0, 540, 960));
        GamePaths.PersistentDataPath = Path.Combine(Path.GetTempPath(), "zentaro-bench");
        Directory.CreateDirectory(GamePaths.PersistentDataPath);
        var scene = new Scene(seed, audio: null, multithreadedPhysics: multithreaded);
        GameSceneBuilder.Build(scene);
        for (int f = 0; f < 240 && !(BoardSnapshot.FrontFaces(scene) is { Length: 25 } faces && !BoardSnapshot.HasColourLine(faces) && scene.Physics.DynamicBodyCount == 0); f++)
        {
            scene.RunFrame(Step);
        }

        // Keep the game running for the whole measurement.
        Data.TimeLeft = 1_000_000;
        return scene;
    }
}
