using Raylib_cs;
using Zentaro.Engine;
using Zentaro.Engine.Audio;
using Zentaro.Game.SceneParts;

namespace Zentaro.Desktop.Window;

/// <summary>
/// Opens a Raylib window with its sound device, runs something in it and closes both: the game as the player sees,
/// hears and touches it, a test's scene, or the render benchmark. The window is opened and closed here only.
/// </summary>
public static class WindowHost
{
    private const string Title = "Zentaro 3D";

    // What the window shows while the scene is being made: the bottom colour of the game's background.
    private static readonly Raylib_cs.Color Waiting = new(7, 8, 21, 255);

    /// <summary>
    /// Opens the window and the sound device, starts making the scene with <paramref name="start"/> (after both exist,
    /// so the scene can play through the device) and keeps the window responsive while it is made; then hands a
    /// session on the scene to <paramref name="run"/>, and closes everything. Returns what <paramref name="run"/>
    /// returns, or the default when the window was closed before the scene was ready. An error in
    /// <paramref name="start"/> comes out of this call.
    /// </summary>
    internal static T? Run<T>(WindowRunOptions options, Func<IAudioBackend, Task<WindowScene>> start, Func<WindowSession, T> run)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(run);
        Open(options, vsync: !options.BenchRender);
        try
        {
            using var audio = new RaylibAudioBackend();
            if (WhileMaking(start(audio)) is not { } scene) return default;
            using var session = new WindowSession(scene, options, audio);
            return run(session);
        }
        finally
        {
            // Raylib keeps a window's state flags for the next window of the process: leave it windowed.
            if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
            PointerEvents.Uninstall();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Runs the scene until the window closes, the scene asks to quit, or <see cref="WindowRunOptions.Frames"/>
    /// frames have run, saving the screenshots asked for on the way. Returns the scene, or null when the window was
    /// closed before it was ready.
    /// </summary>
    public static WindowScene? Run(WindowRunOptions options, Func<IAudioBackend, Task<WindowScene>> start) =>
        Run(options, start, session =>
        {
            Play(session, options);
            return session.Content;
        });

    /// <summary>
    /// Runs the scene <paramref name="start"/> makes, then each scene <paramref name="next"/> gives for the one that
    /// ended (null: none), in the same window: a new run (another mode) without closing it. The frame count, and
    /// with it the budget, the script and the screenshots, runs on across the scenes. Returns the last scene, or
    /// null when the window was closed while one was being made.
    /// </summary>
    public static WindowScene? Run(WindowRunOptions options, Func<IAudioBackend, Task<WindowScene>> start, Func<WindowScene, Task<WindowScene>?> next)
    {
        ArgumentNullException.ThrowIfNull(next);
        return Run(options, start, first =>
        {
            var session = first;
            try
            {
                while (true)
                {
                    Play(session, options);
                    var ended = session.Content;
                    if (options.Frames is { } n && session.FrameNumber >= n) return ended;
                    if (next(ended) is not { } making) return ended;
                    if (WhileMaking(making) is not { } made) return null;
                    var following = new WindowSession(made, options, session.Audio, session.FrameNumber);
                    if (!ReferenceEquals(session, first)) session.Dispose();
                    session = following;
                }
            }
            finally
            {
                if (!ReferenceEquals(session, first)) session.Dispose();
            }
        });
    }

    /// <summary>Runs a scene made at once (see <see cref="Run(WindowRunOptions, Func{IAudioBackend, Task{WindowScene}})"/>).</summary>
    public static WindowScene Run(WindowRunOptions options, Func<IAudioBackend, WindowScene> create)
    {
        ArgumentNullException.ThrowIfNull(create);
        return Run(options, audio => Task.FromResult(create(audio)))!;
    }

    /// <summary>Runs the game scene made at once; it is drawn with its handles and a bot can play it.</summary>
    public static GameSceneRefs Run(WindowRunOptions options, Func<IAudioBackend, GameSceneRefs> create)
    {
        ArgumentNullException.ThrowIfNull(create);
        return Run(options, audio => WindowScene.Of(create(audio))).Game!;
    }

    /// <summary>Runs a plain scene made at once, with nothing drawn in a way of its own.</summary>
    public static Scene Run(WindowRunOptions options, Func<IAudioBackend, Scene> create)
    {
        ArgumentNullException.ThrowIfNull(create);
        return Run(options, audio => WindowScene.Of(create(audio))).Scene;
    }

    private static void Play(WindowSession session, WindowRunOptions options)
    {
        var scene = session.Content.Scene;
        string? shot = options.ScreenshotPath is { } p ? Path.GetFullPath(p) : null;
        while (!Raylib.WindowShouldClose())
        {
            bool last = options.Frames is { } n && session.FrameNumber + 1 >= n;
            string? path = last ? shot : options.Snapshots?.GetValueOrDefault(session.FrameNumber + 1);
            session.AfterDraw = path is not null ? () => SaveScreenshot(Path.GetFullPath(path)) : null;
            // The session's own clock: a still window leaves frames undrawn, and the swap's clock with them.
            session.RunFrame(options.FixedStep ?? session.SecondsSinceLastFrame);
            if (scene.QuitRequested || last) break;
        }
    }

    // Draws the waiting colour, frame by frame, until the task is done: the window keeps answering its system
    // while the services start. Null when the window is closed first.
    private static WindowScene? WhileMaking(Task<WindowScene> making)
    {
        while (!making.IsCompleted)
        {
            if (Raylib.WindowShouldClose()) return null;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Waiting);
            Raylib.EndDrawing();
            // Without vsync (the benchmark) EndDrawing returns at once.
            Raylib.WaitTime(0.005);
        }

        // Done: this only hands over the scene, or the error that stopped it being made.
        return making.GetAwaiter().GetResult();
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

        // Escape pauses and goes back in the menus; the game decides when to quit, never Raylib.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(vsync ? 60 : 0);
    }

    /// <summary>The OpenGL renderer of the last window opened (null before one was, or when unknown).</summary>
    public static string? Renderer { get; private set; }

    private static void OpenWith(WindowRunOptions options, bool vsync, bool antialias)
    {
        // Raylib would stop the loop inside its event poll while the window is minimised: the game would stand
        // frozen without seeing the focus go (so a pause on focus loss would not happen), and the services' replies
        // would wait. It runs on instead, drawing nothing (see FramePacing).
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.AlwaysRunWindow;
        if (antialias) flags |= ConfigFlags.Msaa4xHint;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is there a display? set DISPLAY or run under xvfb-run).");
        WindowPlacement.FitOnMonitor();
        WindowPlacement.Restore(options.Position);
        PointerEvents.Install();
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
}
