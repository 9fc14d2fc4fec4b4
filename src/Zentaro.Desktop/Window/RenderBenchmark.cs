using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Zentaro.Desktop.Runs;
using Zentaro.Engine.Audio;

namespace Zentaro.Desktop.Window;

/// <summary>
/// Measures rendering in the window with vsync off: 600 frames of play (the random bot swiping), then every cube
/// burst at once and 120 frames; then plain Raylib drawing the same counts one call each. Prints median and 99th
/// percentile frame times, processor use playing, paused, idle and (under a window manager) minimised, the time
/// from process start to the first drawn frame, and peak memory.
/// </summary>
internal static class RenderBenchmark
{
    private const float Step = 1 / 60f;

    public static void Run(WindowRunOptions options, Func<IAudioBackend, Task<WindowScene>> start, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        // The same load every run: the random bot on a fixed seed, vsync off.
        options = options with { BenchRender = true, Bot = BotKind.Random, BotSeed = 7 };
        WindowHost.Run(options, start, session =>
        {
            Measure(session, output);
            return true;
        });
    }

    private static void Measure(WindowSession session, TextWriter output)
    {
        var view = session.Content.View;
        var play = new List<double>(600);
        var burst = new List<double>(120);
        var playDraw = new List<double>(600);
        var burstDraw = new List<double>(120);
        int burstPieces = 0;
        var snapshot = (Cubes: new List<(Zentaro.Engine.Mesh, Matrix4x4, Zentaro.Engine.Color)>(), Pieces: new List<(Zentaro.Engine.Mesh, Matrix4x4, Zentaro.Engine.Color)>());
        var sw = new Stopwatch();
        session.RunFrame(Step);
        double firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        // What the start alone reaches (libraries mapped, shaders built), against what play and bursts add to it.
        long startPeak = Process.GetCurrentProcess().PeakWorkingSet64;

        // The start screen with nobody playing, once the opening bursts' pieces have gone.
        session.BotPlays = false;
        for (int i = 0; i < 400 && session.Content.Scene.Physics.DynamicBodyCount > 0; i++) session.RunFrame(Step);
        double idleCpu = CpuUse(session);
        session.BotPlays = true;
        var playCpu = ProcessCpu();
        for (int i = 0; i < 600; i++)
        {
            sw.Restart();
            session.RunFrame(Step);
            play.Add(sw.Elapsed.TotalMilliseconds);
            playDraw.Add(session.LastDrawMilliseconds);
        }

        double playCpuPerFrame = (ProcessCpu() - playCpu).TotalMilliseconds / 600;

        // The play's own pieces go first (untimed), so that the burst is the 300 pieces of one whole-board blow-up.
        session.BotPlays = false;
        for (int i = 0; i < 180 && PiecesAlive(view) > 0; i++) session.RunFrame(Step);
        BenchScenes.BurstAll(view);
        for (int i = 0; i < 120; i++)
        {
            sw.Restart();
            session.RunFrame(Step);
            burst.Add(sw.Elapsed.TotalMilliseconds);
            burstDraw.Add(session.LastDrawMilliseconds);
            burstPieces = Math.Max(burstPieces, session.Renderer.PiecesDrawn);
            // The pieces a quarter of a second in, for plain Raylib to draw the same load.
            if (i == 15) snapshot = BenchScenes.Snapshot(view);
        }

        // Playing and paused at the display's rate, as a player has them.
        session.BotPlays = true;
        double playingCpu = CpuUse(session);
        session.BotPlays = false;
        double pausedCpu = double.NaN;
        if (session.Content.Game?.Parts.Menu is { } menu)
        {
            menu.Open();
            pausedCpu = CpuUse(session);
            menu.Resume();
        }

        var minimised = Minimised(session);

        // The game's own peak, before plain Raylib loads meshes of its own for the same counts.
        long gamePeak = Process.GetCurrentProcess().PeakWorkingSet64;
        var nativeHeap = MallocArenas.Usage();
        var camera = view.Scene.ActiveCamera;
        var plainCpu0 = ProcessCpu();
        var plainCubes = camera is null ? [] : BenchScenes.PlainRaylib(camera, snapshot.Cubes, snapshot.Pieces, 600, 0).Cubes;
        double plainCpuPerFrame = (ProcessCpu() - plainCpu0).TotalMilliseconds / 600;
        var plainBurst = camera is null ? [] : BenchScenes.PlainRaylib(camera, snapshot.Cubes, snapshot.Pieces, 0, 120).Burst;
        double plainCpu = camera is null ? double.NaN : BenchScenes.PlainRaylibCpuUse(camera, snapshot.Cubes, CpuSeconds);
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(inv, $"play (600 frames): whole frame median {Percentile(play, 0.5):F2} ms, p99 {Percentile(play, 0.99):F2} ms; drawing median {Percentile(playDraw, 0.5):F2} ms, p99 {Percentile(playDraw, 0.99):F2} ms"));
        output.WriteLine(string.Create(inv, $"burst (120 frames, {burstPieces} pieces): whole frame median {Percentile(burst, 0.5):F2} ms, p99 {Percentile(burst, 0.99):F2} ms; drawing median {Percentile(burstDraw, 0.5):F2} ms, p99 {Percentile(burstDraw, 0.99):F2} ms"));
        output.WriteLine(string.Create(inv, $"plain raylib {snapshot.Cubes.Count} cubes, one call each: median {Percentile(plainCubes, 0.5):F2} ms, p99 {Percentile(plainCubes, 0.99):F2} ms"));
        output.WriteLine(string.Create(inv, $"processor time a frame, every thread of the process: play {playCpuPerFrame:F2} ms; plain raylib drawing the {snapshot.Cubes.Count} cubes {plainCpuPerFrame:F2} ms"));
        output.WriteLine(string.Create(inv, $"plain raylib {snapshot.Cubes.Count} cubes + {snapshot.Pieces.Count} pieces, one call each: median {Percentile(plainBurst, 0.5):F2} ms, p99 {Percentile(plainBurst, 0.99):F2} ms"));
        output.WriteLine(string.Create(inv, $"processor use at 60 frames a second, % of one core: playing {playingCpu:F0}, paused {pausedCpu:F0}, idle start screen {idleCpu:F0}; plain raylib drawing the {snapshot.Cubes.Count} cubes {plainCpu:F0}"));
        output.WriteLine(minimised is var (minimisedCpu, count)
            ? string.Create(inv, $"minimised (the game paused by the focus going with it): {minimisedCpu:F0} % of one core; the 3-2-1 count after it is restored: {count.Frames} frames, {count.Drawn} drawn, frame to frame median {Percentile(count.Gaps, 0.5):F1} ms, p99 {Percentile(count.Gaps, 0.99):F1} ms, longest {Percentile(count.Gaps, 1):F1} ms")
            : "minimised: not measured (no window manager minimised the window; run under one, e.g. openbox, to measure it)");
        output.WriteLine($"renderer: {WindowHost.Renderer ?? "unknown"}");
        output.WriteLine(string.Create(inv, $"first drawn frame: {firstFrameMs:F0} ms after process start"));
        output.WriteLine(string.Create(inv, $"peak memory: {gamePeak / (1024.0 * 1024.0):F0} MB in the game, {Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0):F0} MB with plain Raylib's part"));
        output.WriteLine(string.Create(inv, $"peak memory by the first drawn frame: {startPeak / (1024.0 * 1024.0):F0} MB"));
        // What of it is ours: the managed heap, and (on Linux) the resident memory by kind now, mapped files
        // (libraries and assemblies, the renderer's among them) apart from private memory.
        output.WriteLine(string.Create(inv, $"managed heap: {GC.GetTotalMemory(forceFullCollection: false) / (1024.0 * 1024.0):F0} MB in use, {GC.GetGCMemoryInfo().TotalCommittedBytes / (1024.0 * 1024.0):F0} MB committed"));
        if (nativeHeap is var (inUse, free)) output.WriteLine(string.Create(inv, $"native heap after the burst (malloc): {inUse / (1024.0 * 1024.0):F0} MB in use, {free / (1024.0 * 1024.0):F0} MB free inside its arenas"));
        if (ResidentByKind() is { } kinds) output.WriteLine($"resident now: {kinds}");
    }

    private const double CpuSeconds = 3;

    // The processor time of every thread of the process so far: the renderer's threads work while the frame
    // waits, so this says what a frame costs the machine whatever else runs on it.
    private static TimeSpan ProcessCpu()
    {
        using var process = Process.GetCurrentProcess();
        return process.TotalProcessorTime;
    }

    // The processor time of the whole process (the renderer's threads, the physics workers, the services) over
    // CpuSeconds of frames at 60 a second, as a share of one core, after the window has had the time to come to
    // rest from the last thing that happened (the start screen counts as idle once untouched for two seconds).
    private static double CpuUse(WindowSession session)
    {
        Raylib_cs.Raylib.SetTargetFPS(60);
        long settle = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(settle).TotalSeconds < FramePacing.CalmAfterSeconds + 0.5) session.RunFrame(session.SecondsSinceLastFrame);
        var process = Process.GetCurrentProcess();
        var cpu0 = process.TotalProcessorTime;
        long t0 = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(t0).TotalSeconds < CpuSeconds) session.RunFrame(session.SecondsSinceLastFrame);
        process.Refresh();
        double share = (process.TotalProcessorTime - cpu0).TotalSeconds / Stopwatch.GetElapsedTime(t0).TotalSeconds * 100;
        Raylib_cs.Raylib.SetTargetFPS(0);
        return share;
    }

    // The frames of a 3-2-1 count, how many of them were drawn, and the time from each frame's start to the next's.
    private readonly record struct CountFrames(int Frames, int Drawn, List<double> Gaps);

    // Minimises the window (which only a window manager does), measures its processor use, restores it, resumes
    // the game the focus loss paused and times the frames of the 3-2-1 count at 60 a second. Null where the window
    // was never minimised.
    private static (double Cpu, CountFrames Count)? Minimised(WindowSession session)
    {
        Raylib_cs.Raylib.MinimizeWindow();
        if (!RunUntil(session, () => Raylib_cs.Raylib.IsWindowMinimized())) return null;
        double cpu = CpuUse(session);
        Raylib_cs.Raylib.RestoreWindow();
        RunUntil(session, () => !Raylib_cs.Raylib.IsWindowMinimized());
        var gaps = new List<double>(240);
        if (session.Content.Game?.Parts.Menu is not { IsOpen: true } menu) return (cpu, new CountFrames(0, 0, gaps));
        Raylib_cs.Raylib.SetTargetFPS(60);
        menu.Resume();
        int frames = 0, drawn = 0;
        long last = Stopwatch.GetTimestamp();
        while (menu.IsCountingDown && frames < 600)
        {
            session.RunFrame(session.SecondsSinceLastFrame);
            long now = Stopwatch.GetTimestamp();
            gaps.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            last = now;
            frames++;
            if (session.LastFrameDrawn) drawn++;
        }

        Raylib_cs.Raylib.SetTargetFPS(0);
        return (cpu, new CountFrames(frames, drawn, gaps));
    }

    // Runs frames at 60 a second until the condition holds, for two seconds at most.
    private static bool RunUntil(WindowSession session, Func<bool> condition)
    {
        Raylib_cs.Raylib.SetTargetFPS(60);
        long start = Stopwatch.GetTimestamp();
        while (!condition() && Stopwatch.GetElapsedTime(start).TotalSeconds < 2) session.RunFrame(session.SecondsSinceLastFrame);
        Raylib_cs.Raylib.SetTargetFPS(0);
        return condition();
    }

    // "RssAnon 89 MB, RssFile 140 MB, RssShmem 16 MB" from /proc/self/status; null where there is none.
    private static string? ResidentByKind()
    {
        const string status = "/proc/self/status";
        if (!File.Exists(status)) return null;
        var kinds = File.ReadLines(status)
            .Where(static l => l.StartsWith("Rss", StringComparison.Ordinal))
            .Select(static l => l.Split(':', 2))
            .Select(static p => string.Create(CultureInfo.InvariantCulture, $"{p[0]} {long.Parse(p[1].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0:F0} MB"));
        return string.Join(", ", kinds);
    }

    private static int PiecesAlive(Zentaro.Game.SceneParts.SceneView view)
    {
        int n = 0;
        for (int i = 0; i < view.Pieces.Count; i++)
        {
            if (view.Pieces[i].SceneObject.ActiveInScene) n++;
        }

        return n;
    }

    internal static double Percentile(List<double> values, double q)
    {
        if (values.Count == 0) return 0;
        var sorted = values.Order().ToArray();
        int i = (int)Math.Ceiling(q * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }
}
