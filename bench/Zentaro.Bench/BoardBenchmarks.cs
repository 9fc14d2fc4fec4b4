using System.Diagnostics;
using Zentaro.Desktop;
using Zentaro.Engine;
using Zentaro.Game.Board;
using Zentaro.Game.Effects;
using Zentaro.Game.Rules;
using Zentaro.Game.SceneParts;
using Zentaro.Game.State;

namespace Zentaro.Bench;

/// <summary>Board check, idle frame, burst frames and a whole headless game.</summary>
internal static class BoardBenchmarks
{
    private const float Step = 1f / 60f;

    public static void RunBoardCheck(TextWriter output)
    {
        var game = NewQuietGame(seed: 1);
        var board = game.Board;
        var times = new List<double>();
        var bytes = new List<double>();
        for (int rep = 0; rep < 3000; rep++)
        {
            if (rep == 1000)
            {
                // The first thousand calls warm the code up to its optimised form; they are not counted.
                times.Clear();
                bytes.Clear();
            }

            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            var colours = board.GetBoardValues();
            board.Zentaro(colours);
            long t1 = Stopwatch.GetTimestamp();
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            times.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMicroseconds);
        }

        output.WriteLine(Figures.Line("board check (GetBoardValues + Zentaro)", times, "us"));
        output.WriteLine(Figures.Line("board check allocation", bytes, "B"));
    }

    public static void RunFrames(TextWriter output)
    {
        // The idle frame of a game that has run a while: a first game's idle frames get its code compiled in full
        // (a pause lets the background compiler finish), so that the measured game does not run it half-compiled.
        var warm = NewQuietGame(seed: 2);
        for (int f = 0; f < 3000; f++) warm.Scene.RunFrame(Step);
        warm.Scene.Dispose();
        Thread.Sleep(500);
        var game = NewQuietGame(seed: 1);
        var scene = game.Scene;
        var times = new List<double>();
        var bytes = new List<double>();
        for (int f = 0; f < 3000; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            scene.RunFrame(Step);
            long t1 = Stopwatch.GetTimestamp();
            if (f < 600) continue;
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            times.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMicroseconds);
        }

        output.WriteLine(Figures.Line("idle frame (no turn, no match)", times, "us"));
        output.WriteLine(Figures.Line("idle frame allocation", bytes, "B"));

        var burst = new List<double>();
        var firstStep = new List<double>();
        var firstStepPhysics = new List<double>();
        var after = new List<double>();
        var gcPause = GC.GetTotalPauseDuration();
        // The first bursts run code that is not yet optimised: they are printed apart, as a game's first burst.
        const int ColdBursts = 5;
        var cold = new List<double>();
        for (int rep = 0; rep < ColdBursts + 20; rep++)
        {
            if (rep == ColdBursts)
            {
                cold.AddRange(firstStep);
                burst.Clear();
                firstStep.Clear();
                firstStepPhysics.Clear();
                after.Clear();
                gcPause = GC.GetTotalPauseDuration();
            }

            var g = NewQuietGame(seed: 100 + rep);
            // The opening bursts' pieces have gone (those below the view wait there for their end, out of the
            // physics), so the burst starts from a board with nothing flying, as in a game that has run a while.
            for (int f = 0; f < 10 || (f < 240 && LivePieces(g.Scene) > 0); f++) g.Scene.RunFrame(Step);
            SetAllBlue(g.Scene);
            long t0 = Stopwatch.GetTimestamp();
            g.Scene.RunFrame(Step);
            burst.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            for (int f = 0; f < 120; f++)
            {
                var stepBefore = g.Scene.Physics.StepTime;
                long t1 = Stopwatch.GetTimestamp();
                g.Scene.RunFrame(Step);
                (f == 0 ? firstStep : after).Add(Stopwatch.GetElapsedTime(t1).TotalMilliseconds);
                if (f == 0) firstStepPhysics.Add((g.Scene.Physics.StepTime - stepBefore).TotalMilliseconds);
            }

            g.Scene.Dispose();
        }

        output.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{"the first five bursts' next frames, cold (not counted below)",-58} {string.Join(", ", cold.Select(c => c.ToString("F2", System.Globalization.CultureInfo.InvariantCulture)))} ms"));
        output.WriteLine(Figures.Line("burst frame (all 25 cubes match: 300 pieces made)", burst, "ms"));
        output.WriteLine(Figures.Line("next frame (300 bodies made + first physics step)", firstStep, "ms"));
        output.WriteLine(Figures.Line("  of which the physics step", firstStepPhysics, "ms"));
        output.WriteLine(Figures.Line("each of the 119 frames after that", after, "ms"));
        output.WriteLine($"{"garbage-collection pauses over the 20 bursts",-58} {(GC.GetTotalPauseDuration() - gcPause).TotalMilliseconds,10:F1} ms");
    }

    /// <summary>The idle frame of the whole game: local services, a 100-row leaderboard copied every frame.</summary>
    public static void RunOnlineIdleFrame(TextWriter output)
    {
        string dir = Path.Combine(Path.GetTempPath(), "zentaro-bench-online-" + Environment.ProcessId);
        var session = GameSession.CreateAsync(3, new Zentaro.Desktop.Settings.GameSettings(), dir, audio: null, new ScreenArea(0, 0, 540, 960)).GetAwaiter().GetResult();
        var client = (Zentaro.Desktop.Services.WebLeaderboardClient)session.Services!.WebLeaderboard;
        for (int i = 0; i < 100; i++) client.AddEntry($"Player {i}", i * 7, 0, "DE");
        var scene = session.Scene;
        scene.RunFrame(Step);
        // Keep the game running for the measurement.
        Data.TimeLeft = 1_000_000;
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while ((client.PendingRequests > 0 || scene.Time.FrameCount < 600) && DateTime.UtcNow < deadline)
        {
            scene.RunFrame(Step);
            Thread.Sleep(1);
        }

        for (int f = 0; f < 240 && !IsQuiet(scene); f++) scene.RunFrame(Step);
        var times = new List<double>();
        var bytes = new List<double>();
        for (int f = 0; f < 2000; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            scene.RunFrame(Step);
            long t1 = Stopwatch.GetTimestamp();
            if (f < 200) continue;
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            times.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMicroseconds);
        }

        output.WriteLine(Figures.Line($"idle frame, whole game online ({client.SortedList().Count}-row table)", times, "us"));
        output.WriteLine(Figures.Line("idle frame allocation, whole game online", bytes, "B"));
        session.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    public static void RunPhysicsShare(TextWriter output)
    {
        var game = NewQuietGame(seed: 77);
        var options = CommandLine.Parse(["--headless", "--seconds", "60", "--bot", "random", "--seed", "77"]);
        var bot = GameRun.Headless(game, options);
        long totalTicks;
        var world = game.Scene.Physics;
        long t0 = Stopwatch.GetTimestamp();
        bot.PlayHeadless();
        totalTicks = Stopwatch.GetTimestamp() - t0;
        output.WriteLine($"game wall {Stopwatch.GetElapsedTime(0, totalTicks).TotalMilliseconds:F1} ms, physics {world.StepTime.TotalMilliseconds:F1} ms, pieces {game.Stats.PiecesCreated}");
    }

    public static void RunFullGame(TextWriter output)
    {
        var times = new List<double>();
        for (int rep = 0; rep < 7; rep++)
        {
            long t0 = Stopwatch.GetTimestamp();
            var game = NewQuietGame(seed: 500 + rep);
            var options = CommandLine.Parse(["--headless", "--seconds", "60", "--bot", "random", "--seed", (500 + rep).ToString(System.Globalization.CultureInfo.InvariantCulture)]);
            GameRun.Headless(game, options).PlayHeadless();
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            game.Scene.Dispose();
        }

        output.WriteLine(Figures.Line("full 60 s game, random bot, headless (wall)", times, "ms"));
    }

    /// <summary>A board where every cube shows blue: every row and column matches at once.</summary>
    internal static void SetAllBlue(Scene scene)
    {
        var cubes = scene.FindTagged(DrawCubes.CubeTag);
        for (int k = 0; k < cubes.Length; k++)
        {
            // Turns about the line of sight keep the front face, so the cubes differ in orientation but not in colour.
            cubes[k].Transform.EulerAngles = new System.Numerics.Vector3(0, 0, 90 * (k % 3 == 0 ? 0 : (k % 3)));
        }
    }

    private static GameSceneRefs NewQuietGame(int seed)
    {
        string dir = Path.Combine(Path.GetTempPath(), "zentaro-bench");
        var game = GameSession.CreateOffline(seed, dir, audio: null, new ScreenArea(0, 0, 540, 960));
        // Let the opening matches burst and settle so that the measured frames start from a quiet board.
        for (int f = 0; f < 240 && !IsQuiet(game.Scene); f++) game.Scene.RunFrame(Step);
        return game;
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

    private static bool IsQuiet(Scene scene) =>
        scene.Time.FrameCount > 0 && BoardSnapshot.FrontFaces(scene) is { Length: 25 } faces && !BoardSnapshot.HasColourLine(faces) && scene.Physics.DynamicBodyCount == 0;
}
