using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Zentaro.Engine;
using Zentaro.Engine.Audio;

namespace Zentaro.Desktop.Window;

/// <summary>Runs a scene in a Raylib window: the game as the player sees, hears and touches it.</summary>
public static class WindowHost
{
    private const string Title = "Zentaro 3D";

    /// <summary>
    /// Opens the window and the sound device, builds the scene with <paramref name="createScene"/> (after the window
    /// exists) and runs it until the window closes, the scene asks to quit (Escape), or
    /// <see cref="WindowRunOptions.Frames"/> frames have run; then saves the screenshot if one was asked for.
    /// Returns the scene.
    /// </summary>
    public static Scene Run(WindowRunOptions options, Func<IAudioBackend, Scene> createScene)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(createScene);
        Open(options, vsync: true);
        try
        {
            using var audio = new RaylibAudioBackend();
            var scene = createScene(audio);
            using var session = new WindowSession(scene, options);
            string? shot = options.ScreenshotPath is { } p ? Path.GetFullPath(p) : null;
            while (!Raylib.WindowShouldClose())
            {
                bool last = options.Frames is { } n && session.FrameNumber + 1 >= n;
                string? path = last ? shot : options.Snapshots?.GetValueOrDefault(session.FrameNumber + 1);
                session.AfterDraw = path is not null ? () => SaveScreenshot(Path.GetFullPath(path)) : null;
                session.RunFrame(options.FixedStep ?? Raylib.GetFrameTime());
                if (scene.QuitRequested || last) break;
            }

            return scene;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Measures rendering with vsync off: 600 frames of play (a bot swiping cubes), then every cube burst at once and
    /// 120 frames; then plain Raylib drawing the same counts one call each. Prints median and 99th percentile frame
    /// times, the time from process start to the first drawn frame, and peak memory.
    /// </summary>
    public static void RunRenderBenchmark(WindowRunOptions options, Func<IAudioBackend, Scene> createScene, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(createScene);
        ArgumentNullException.ThrowIfNull(output);
        Open(options, vsync: false);
        try
        {
            using var audio = new RaylibAudioBackend();
            var scene = createScene(audio);
            var play = new List<double>(600);
            var burst = new List<double>(120);
            var playDraw = new List<double>(600);
            var burstDraw = new List<double>(120);
            double firstFrameMs;
            int burstPieces = 0;
            var snapshot = (Cubes: new List<(Zentaro.Engine.Mesh, Matrix4x4, Zentaro.Engine.Color)>(), Pieces: new List<(Zentaro.Engine.Mesh, Matrix4x4, Zentaro.Engine.Color)>());
            using (var session = new WindowSession(scene, options))
            {
                var bot = new SwipeBot(scene);
                var sw = new Stopwatch();
                session.BotPointer = bot.Next(Raylib.GetScreenHeight());
                session.RunFrame(1 / 60f);
                firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                for (int i = 0; i < 600; i++)
                {
                    session.BotPointer = bot.Next(Raylib.GetScreenHeight());
                    sw.Restart();
                    session.RunFrame(1 / 60f);
                    play.Add(sw.Elapsed.TotalMilliseconds);
                    playDraw.Add(session.LastDrawMilliseconds);
                }

                session.BotPointer = null;
                BenchScenes.BurstAll(scene);
                for (int i = 0; i < 120; i++)
                {
                    sw.Restart();
                    session.RunFrame(1 / 60f);
                    burst.Add(sw.Elapsed.TotalMilliseconds);
                    burstDraw.Add(session.LastDrawMilliseconds);
                    burstPieces = Math.Max(burstPieces, session.Renderer.PiecesDrawn);
                    // The pieces a quarter of a second in, for plain Raylib to draw the same load.
                    if (i == 15) snapshot = BenchScenes.Snapshot(scene);
                }
            }

            var (plainCubes, plainBurst) = scene.MainCamera is { } cam
                ? BenchScenes.PlainRaylib(cam, snapshot.Cubes, snapshot.Pieces, 600, 120)
                : ([], []);
            var inv = CultureInfo.InvariantCulture;
            output.WriteLine(string.Create(inv, $"play (600 frames): whole frame median {Percentile(play, 0.5):F2} ms, p99 {Percentile(play, 0.99):F2} ms; drawing median {Percentile(playDraw, 0.5):F2} ms, p99 {Percentile(playDraw, 0.99):F2} ms"));
            output.WriteLine(string.Create(inv, $"burst (120 frames, {burstPieces} pieces): whole frame median {Percentile(burst, 0.5):F2} ms, p99 {Percentile(burst, 0.99):F2} ms; drawing median {Percentile(burstDraw, 0.5):F2} ms, p99 {Percentile(burstDraw, 0.99):F2} ms"));
            output.WriteLine(string.Create(inv, $"plain raylib {snapshot.Cubes.Count} cubes, one call each: median {Percentile(plainCubes, 0.5):F2} ms, p99 {Percentile(plainCubes, 0.99):F2} ms"));
            output.WriteLine(string.Create(inv, $"plain raylib {snapshot.Cubes.Count} cubes + {snapshot.Pieces.Count} pieces, one call each: median {Percentile(plainBurst, 0.5):F2} ms, p99 {Percentile(plainBurst, 0.99):F2} ms"));
            output.WriteLine($"renderer: {Renderer ?? "unknown"}");
            output.WriteLine(string.Create(inv, $"first drawn frame: {firstFrameMs:F0} ms after process start"));
            output.WriteLine(string.Create(inv, $"peak memory: {Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0):F0} MB"));
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void Open(WindowRunOptions options, bool vsync)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // On a CPU renderer multisampling costs about as much as the rest of the frame. Linux without a render
        // node can only have Mesa's software renderer, so it never asks for it; elsewhere a software renderer found
        // after the window opened has multisampled drawing switched off.
        OpenWith(options, vsync, options.Antialias && !GlRenderer.NoRenderNode());
        string? renderer = GlRenderer.Name();
        Renderer = renderer;
        if (options.Antialias && GlRenderer.IsSoftware(renderer) && GlRenderer.SetMultisample(false))
        {
            Log.Info($"Software renderer ({renderer}): drawing without multisampling.");
        }

        // Escape is the phone's back key: the game decides when to quit.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(vsync ? 60 : 0);
    }

    /// <summary>The OpenGL renderer of the last window opened (null before one was, or when unknown).</summary>
    public static string? Renderer { get; private set; }

    private static void OpenWith(WindowRunOptions options, bool vsync, bool antialias)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (antialias) flags |= ConfigFlags.Msaa4xHint;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is there a display? set DISPLAY or run under xvfb-run).");
    }

    private static void SaveScreenshot(string path)
    {
        // The 2D shapes of the frame are still in Raylib's batch; draw them before reading the screen back.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (!Raylib.ExportImage(image, path)) Log.Error($"Could not save the screenshot to '{path}'.");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    internal static double Percentile(List<double> values, double q)
    {
        if (values.Count == 0) return 0;
        var sorted = values.Order().ToArray();
        int i = (int)Math.Ceiling(q * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }

    /// <summary>Swipes a random board cube up or sideways every 24 frames, the way a quick player does.</summary>
    private sealed class SwipeBot(Scene scene)
    {
        private readonly Random _random = new(7);
        private int _frame;
        private Vector2 _from;
        private Vector2 _to;

        public (Vector2, bool) Next(int height)
        {
            int phase = _frame++ % 24;
            if (phase == 0)
            {
                var cubes = scene.FindGameObjectsWithTag("BasicCube");
                var camera = scene.MainCamera;
                if (cubes.Length == 0 || camera is null) return (Vector2.Zero, false);
                var s = camera.WorldToScreenPoint(cubes[_random.Next(cubes.Length)].Transform.Position);
                _from = new Vector2(s.X, height - s.Y);
                var dir = _random.Next(4) switch { 0 => new Vector2(0, -90), 1 => new Vector2(0, 90), 2 => new Vector2(90, 0), _ => new Vector2(-90, 0) };
                _to = _from + dir;
            }

            return phase switch
            {
                <= 6 => (Vector2.Lerp(_from, _to, phase / 6f), true),
                _ => (_to, false),
            };
        }
    }
}
