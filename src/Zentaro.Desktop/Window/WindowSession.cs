using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Zentaro.Desktop.Runs;
using Zentaro.Engine;
using Zentaro.Game.Actions;
using Zentaro.Game.SceneParts;
using Camera = Zentaro.Engine.Camera;

namespace Zentaro.Desktop.Window;

/// <summary>
/// One open window showing one scene: the window's clock and presenter. It keeps the camera fitted to the window,
/// is the player's input source (pointer, keys, gamepad, with the script's steps), and has the run's frame driver
/// run each frame with the 3D pass and the interface drawn inside it.
/// </summary>
internal sealed class WindowSession : IDisposable, IInputSource
{
    private const float ReferenceAspect = UiLayout.ReferenceWidth / UiLayout.ReferenceHeight;

    private readonly Scene _scene;
    private readonly SceneView _view;
    private readonly FrameDriver _driver;
    private readonly Bot? _bot;
    private readonly SceneRenderer _renderer = new();
    private readonly GameFont _font;
    private readonly FlagPictures _flags;
    private readonly HudRenderer _hud;
    private readonly PointerInput _pointer = new();
    private readonly KeyboardSampler _keyboard = new();
    private readonly GamepadSampler _gamepad = new();
    private readonly WindowToggles _toggles;
    private readonly ScriptInput? _script;
    private Camera? _fittedCamera;
    private float _baseFieldOfView;

    /// <param name="audio">The window's sound device, which the settings' volumes and the music go to.</param>
    /// <param name="firstFrame">Frames the window ran before this scene (the script and the budget go on from there).</param>
    public WindowSession(WindowScene content, WindowRunOptions options, RaylibAudioBackend? audio = null, long firstFrame = 0)
    {
        FrameNumber = firstFrame;
        Audio = audio;
        Content = content;
        _view = content.View;
        _scene = _view.Scene;
        var scene = _scene;
        // The window's own toggles (fullscreen, mute, diagnostics) are actions of the game: a scene made without the
        // game (a replay's problem note, a test's scene) reads them with the default keys.
        scene.Input.Map ??= GameActions.NewMap();
        string assets = options.ResolvedAssetsDirectory;
        _font = new GameFont(Path.Combine(assets, "fonts", "Nunito-Bold.ttf"));
        _flags = new FlagPictures(Path.Combine(assets, "flags"));
        _hud = new HudRenderer(_font, _flags);
        _renderer.Texts = new Text3DLayout(_font);
        _pauseMenu = content.Game?.Parts.Menu;
        _renderer.Hints = content.Game?.Parts.Hints;
        _menus = _pauseMenu?.Stack;
        _script = ScriptInput.Parse(options.InputScript, _pauseMenu);
        _playback = options.Playback;
        (_driver, _bot, var recording) = content.Driver is { } driver ? (driver, null, content.Recording) : DriverOf(content, options);
        _driver.HostFrame = firstFrame;
        _driver.Add(this, first: true);
        if (recording is not null) _pointer.Clicked = button => recording.Click(button.SceneObject);
        if (content.Ads is { } ads)
        {
            // The window's scale factor before the game sizes its banner in its first frame.
            ads.DeviceScale = WindowScale();
            ads.ScreenHeight = Raylib.GetScreenHeight();
            _banner = new AdBannerStrip(ads, _font);
            _card = new AdCardView(ads, _font);
        }

        var live = options.Live ?? new Settings.LiveSettings(new Settings.GameSettings());
        Raylib.SetWindowMinSize(UiLayout.MinimumWidth, UiLayout.MinimumHeight);
        _placement = new WindowPlacement(live);
        // A fixed step records or measures frames: each of them is drawn.
        _drawEveryFrame = options.FixedStep is not null;
        _toggles = new WindowToggles(live, audio, controlsVsync: !options.BenchRender);
        _frameTime = new FrameTimeFigure(_font);
        FollowSettings();
        WindowIcon.Apply(assets);
        // Every shader of the session is built. The driver's compiler state (Mesa keeps its library of built-in
        // functions, about 6 MB, from the first compile on) is not needed until another session builds its own, and
        // what it leaves free in the heap goes back to the system, on a worker: that takes 3-5 ms.
        GlRenderer.ReleaseShaderCompiler();
        // The start's garbage (the settings, the services' set-up, the scene's making) goes before the first frame,
        // and the collector gives back the memory it held: about 4 MB of the window's peak, for about 4 ms.
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        _ = Task.Run(MallocArenas.ReturnFreePages);
    }

    private readonly WindowPlacement _placement;
    private readonly FrameTimeFigure _frameTime;
    private readonly AdBannerStrip? _banner;
    private readonly AdCardView? _card;
    private readonly Zentaro.Game.Menus.PauseMenu? _pauseMenu;
    private readonly Zentaro.Engine.Ui.PanelStack? _menus;
    private bool _focused;
    private bool _lostFocus;
    private readonly FramePacing _pacing = new();
    private readonly bool _drawEveryFrame;
    private long _frameStart;
    private bool _inputChanged;
    private Vector2 _lastPointer;
    private readonly ReplayPlayback? _playback;
    private FrameDriver? _playbackDriver;

    // The window's measures of the frame being run, for the input it feeds.
    private (int Width, int GameHeight, int Height, float DeltaTime) _frame;

    // A scene the program did not wire into a run (a test's) gets its driver here: the bot and the recording the
    // options ask for.
    private static (FrameDriver, Bot?, Replays.RunRecording?) DriverOf(WindowScene content, WindowRunOptions options)
    {
        var driver = new FrameDriver(content.Scene);
        var recording = options.Record?.Invoke(content.Scene);
        if (recording is not null) driver.Add(recording);
        Bot? bot = null;
        if (options.Bot != BotKind.None && content.Game is { } game)
        {
            bot = new Bot(options.Bot, game, new GameRandom(options.BotSeed));
            if (recording is not null) bot.BeforeClick = b => recording.Click(b.SceneObject);
            driver.AddBoth(bot);
        }

        return (driver, bot, recording);
    }

    /// <summary>The window's sound device, or null.</summary>
    public RaylibAudioBackend? Audio { get; }

    /// <summary>What the window runs.</summary>
    public WindowScene Content { get; }

    /// <summary>Whether the bot, if the window's options gave one, plays in the coming frames.</summary>
    public bool BotPlays
    {
        get => _bot?.Plays ?? false;
        set
        {
            if (_bot is not null) _bot.Plays = value;
        }
    }

    /// <summary>Frames run so far.</summary>
    public long FrameNumber { get; private set; }

    public SceneRenderer Renderer => _renderer;

    /// <summary>The font the window's texts are drawn in.</summary>
    internal GameFont Font => _font;

    /// <summary>Time the last frame spent drawing, from the start of drawing to the swap.</summary>
    public double LastDrawMilliseconds { get; private set; }

    /// <summary>Called inside the frame's drawing, after everything is drawn and before the buffers swap.</summary>
    public Action? AfterDraw { get; set; }

    /// <summary>Whether the last frame was drawn (a still window leaves out frames that would show nothing new).</summary>
    public bool LastFrameDrawn { get; private set; }

    /// <summary>Seconds since the last frame began, by the session's own clock: also across frames that were not drawn.</summary>
    public float SecondsSinceLastFrame => _frameStart == 0 ? 1 / 60f : (float)Stopwatch.GetElapsedTime(_frameStart).TotalSeconds;

    /// <summary>Runs one frame of the scene in the window.</summary>
    /// <param name="mayBeLast">Whether the window may close after this frame (the last of a frame budget).</param>
    public void RunFrame(float deltaTime, bool mayBeLast = false)
    {
        _frameStart = Stopwatch.GetTimestamp();
        if (_playback?.Player is { } player)
        {
            RunPlayback(_playback, player);
            return;
        }

        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        // The banner strip takes the bottom of the window, as wide as it at its scale; the game is fitted into the rest.
        Content.Ads?.FollowScreen(width, height, WindowScale());
        int gameHeight = GameArea.Height(height, _banner?.Height ?? 0);
        var camera = _scene.ActiveCamera;
        if (camera is not null) Fit(camera, width, gameHeight);

        _frame = (width, gameHeight, height, deltaTime);
        FrameNumber++;
        float step = Math.Clamp(deltaTime, 0f, 0.1f);
        // While a key is being rebound, the key pressed is the binding's alone: it neither mutes nor fills the screen.
        bool keysTaken = _menus?.KeysTaken == true;
        var stillness = Stillness();
        LastFrameDrawn = false;
        _driver.Run(step, () =>
        {
            if (!_pacing.ShouldDraw(stillness, InputThisFrame(), Stopwatch.GetTimestamp())) return;
            Draw(camera, width, gameHeight, height);
            LastFrameDrawn = true;
        }, mayBeLast);
        if (!LastFrameDrawn)
        {
            // What the swap would have done: take the window system's events, and keep to the frame rate.
            Raylib.PollInputEvents();
            FramePacing.RestOfFrame(_frameStart);
        }

        _toggles.Update(_scene.Input, actions: !keysTaken);
        FollowSettings();
        if (_toggles.Live.ShowFrameTime) _frameTime.Add(deltaTime);
        _placement.Track(deltaTime, _toggles.Fullscreen);
        if (!keysTaken && _scene.Input.GetActionDown(GameAction.ToggleDiagnostics)) _hud.ShowDiagnostics = !_hud.ShowDiagnostics;
    }

    // The desktop's scale factor for the window's monitor: pixels a density-independent unit.
    private static float WindowScale() => Math.Max(0.5f, Raylib.GetWindowScaleDPI().X);

    // Every frame is drawn while something may move; see FramePacing for the others.
    private WindowStillness Stillness()
    {
        if (_drawEveryFrame || AfterDraw is not null || _playback is not null) return WindowStillness.Moving;
        if (Raylib.IsWindowMinimized()) return WindowStillness.Hidden;
        // A count, a card and a text box's blinking caret change what shows by themselves.
        if (_card is { Open: true } || _pauseMenu is { IsCountingDown: true } || _menus is { Focused: Zentaro.Engine.Ui.TextField }) return WindowStillness.Moving;
        // Glyphs a text asked for arrive in the next frame drawn.
        if (_font.Waiting) return WindowStillness.Moving;
        if (_scene.IsPaused) return WindowStillness.Still;
        bool startScreen = Content.Game?.Parts.ModeChoice is { GameNotBegun: true } && !BotPlays;
        if (startScreen && _scene.Physics.DynamicBodyCount == 0) return WindowStillness.Idle;
        // A game that goes on behind another window (the pause on focus loss is off, or the game is over).
        return _lostFocus ? WindowStillness.Background : WindowStillness.Moving;
    }

    // Whether the player did anything this frame that the picture answers: a key, a button, a touch, text, the
    // pointer moved, the wheel turned, the window changed size or focus.
    private bool InputThisFrame()
    {
        bool input = _inputChanged || Raylib.IsWindowResized();
        _inputChanged = false;
        foreach (var e in _scene.Input.Events)
        {
            if (e.Kind != Zentaro.Engine.InputEventKind.Pointer || e.Position != _lastPointer) input = true;
            if (e.Kind == Zentaro.Engine.InputEventKind.Pointer) _lastPointer = e.Position;
        }

        return input;
    }

    // What the renderer draws follows the settings page at once.
    private void FollowSettings()
    {
        var live = _toggles.Live;
        _renderer.Palette = live.Palette;
        _renderer.Symbols = live.Symbols;
        _renderer.ReducedMotion = live.ReducedMotion;
    }

    /// <summary>
    /// A window frame of a replay: the recorded frames it plays (none while paused or at the end) run with the
    /// recorded input and the recorded view (the camera is not fitted to the window, which would change what the
    /// recorded touches hit); the last of them is drawn, or the scene is drawn as it stands.
    /// </summary>
    private void RunPlayback(ReplayPlayback playback, Zentaro.Game.Replays.ReplayPlayer player)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        _keyboard.Sample(null);
        _gamepad.Sample(null, Raylib.GetFrameTime());
        int frames = playback.FramesThisWindowFrame(_viewerKeyDown ??= key => _keyboard.WentDown(key) || _gamepad.WentDown(key));
        if (playback.ShouldClose) _scene.Quit();
        FrameNumber++;
        _playbackDriver ??= new FrameDriver(_scene).AddBoth(new ReplayInput(player));
        // A minimised window plays on without drawing, as the game does.
        bool hidden = Raylib.IsWindowMinimized();
        LastFrameDrawn = !hidden;
        for (int i = 0; i < frames; i++)
        {
            bool last = i == frames - 1 || player.Frame + 1 >= player.TotalFrames;
            var camera = _scene.ActiveCamera;
            _playbackDriver.Run(0, last && !hidden ? () => Draw(camera, width, height, height) : null);
            if (last) break;
        }

        if (hidden)
        {
            Raylib.PollInputEvents();
            FramePacing.RestOfFrame(_frameStart);
        }
        else if (frames == 0)
        {
            var still = _scene.ActiveCamera;
            _scene.Repaint(() => Draw(still, width, height, height));
        }
    }

    /// <summary>Draws the scene as it stands at the window's present size, advancing nothing.</summary>
    public void Repaint()
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        var camera = _scene.ActiveCamera;
        Content.Ads?.FollowScreen(width, height, WindowScale());
        int gameHeight = GameArea.Height(height, _banner?.Height ?? 0);
        if (camera is not null) Fit(camera, width, gameHeight);
        _scene.Repaint(() => Draw(camera, width, gameHeight, height));
    }

    private void Draw(Camera? camera, int width, int height, int windowHeight)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        _font.LoadRequested();
        Raylib.BeginDrawing();
        if (camera is not null && !camera.SceneObject.IsDestroyed)
        {
            _renderer.Draw(_view, camera, width, height);
            CursorRenderer.Draw(_view, camera, height);
        }
        else Raylib.ClearBackground(Raylib_cs.Color.Black);
        _hud.Hovered = _pointer.Hovered;
        _hud.Pressed = _pointer.Pressed;
        _hud.Palette = _renderer.Palette;
        _hud.Symbols = _renderer.Symbols;
        _hud.Draw(_view, camera, width, height);
        _banner?.Draw(width, windowHeight, focused: _hud.Focused is Zentaro.Game.Services.BannerButton);
        _card?.Draw(width, windowHeight);
        if (_playback is { } playback) DrawReplayCaption(playback.Caption(), width, windowHeight);
        if (_toggles.Live.ShowFrameTime) _frameTime.Draw(height, UiLayout.Scale(width, height));
        if (Raylib.GetTime() < _toggles.MuteNoticeUntil) DrawMuteNotice(width, height);
        AfterDraw?.Invoke();
        Raylib.EndDrawing();
        LastDrawMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (!_firstFrameLogged)
        {
            // How long a player waits for the game to show: the start-up figure that benchmarks read from the log.
            _firstFrameLogged = true;
            using var self = Process.GetCurrentProcess();
            Zentaro.Engine.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"First game frame drawn {(DateTime.Now - self.StartTime).TotalMilliseconds:F0} ms after the process started ({self.PeakWorkingSet64 / 1048576.0:F1} MB resident at most so far)."));
        }
    }

    private static bool _firstFrameLogged;

    // The replay's status line along the top, in the game's font, made smaller until it fits the window's width.
    private void DrawReplayCaption(string caption, int width, int height)
    {
        float s = UiLayout.Scale(width, height);
        float margin = 12 * s, size = Math.Max(12, 20 * s);
        float wide = _font.Measure(caption, size).X;
        if (wide > width - (2 * margin)) size = Math.Max(12, size * (width - (2 * margin)) / wide);
        var m = _font.Measure(caption, size);
        Raylib.DrawRectangleRounded(new Rectangle(margin / 2, margin / 2, Math.Min(width - margin, m.X + margin), m.Y + margin), 0.4f, 8, new Raylib_cs.Color(10, 12, 28, 170));
        _font.Draw(caption, new Vector2(margin, margin), size, Raylib_cs.Color.RayWhite);
    }

    // A brief sign at the top of the window that the Mute action took effect.
    private void DrawMuteNotice(int width, int height)
    {
        float s = UiLayout.Scale(width, height);
        string text = _toggles.Live.Mute ? "Sound off (M)" : "Sound on (M)";
        float size = Math.Max(16, 24 * s);
        var m = _font.Measure(text, size);
        var box = new Rectangle(((width - m.X) / 2) - (16 * s), (height * 0.45f) - (m.Y / 2), m.X + (32 * s), m.Y + (14 * s));
        Raylib.DrawRectangleRounded(box, 0.5f, 12, new Raylib_cs.Color(10, 12, 28, 220));
        _font.Draw(text, new Vector2(box.X + (16 * s), box.Y + (7 * s)), size, Raylib_cs.Color.RayWhite);
    }

    /// <summary>
    /// Keeps the camera drawing into the whole window and the board fitted: the scene is laid out for the 540 × 960
    /// reference; a narrower window widens the vertical field of view so the same width still fits, a portrait one
    /// wider than the reference keeps it (the height then fits and the sides gain room). A game area wider than tall
    /// shows the board large in its own square (<see cref="LandscapeLayout"/>), through a viewport that covers the
    /// area and whose rays are the ones the board's swipes are cast along.
    /// </summary>
    private void Fit(Camera camera, int width, int height)
    {
        if (!ReferenceEquals(camera, _fittedCamera))
        {
            _fittedCamera = camera;
            _baseFieldOfView = camera.FieldOfView;
        }

        if (LandscapeLayout.For(width, height) is { } landscape)
        {
            // The camera's screen is its viewport, which reaches beyond the area's top and right edges.
            (camera.Viewport, camera.FieldOfView) = landscape.View(_baseFieldOfView, height);
            camera.ScreenSize = new Vector2(camera.Viewport.Width, camera.Viewport.Height);
            return;
        }

        camera.ScreenSize = new Vector2(width, height);
        camera.Viewport = new PixelRect(0, 0, width, height);
        camera.FieldOfView = FittedFieldOfView(_baseFieldOfView, width / (float)Math.Max(1, height));
    }

    /// <summary>The vertical field of view that shows at least the reference view's width and height.</summary>
    public static float FittedFieldOfView(float referenceFieldOfView, float aspect)
    {
        float tanHalf = MathF.Tan(referenceFieldOfView * MathF.PI / 360f);
        float widen = Math.Max(1f, ReferenceAspect / Math.Max(aspect, 1e-3f));
        return MathF.Atan(tanHalf * widen) * 360f / MathF.PI;
    }

    void IInputSource.Feed(FrameDriver driver)
    {
        var (width, gameHeight, height, deltaTime) = _frame;
        FeedInput(driver, width, gameHeight, height, deltaTime);
    }

    private void FeedInput(FrameDriver driver, int width, int height, int windowHeight, float deltaTime)
    {
        var input = _scene.Input;
        // Only a loss after the window had the focus counts: a display without a window manager may never give it.
        bool focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        if (focused != _focused)
        {
            _inputChanged = true;
            if (_focused || focused) _pauseMenu?.FocusChanged(focused);
            _focused = focused;
            _lostFocus = !focused;
        }

        // A card in front takes the keys and the pad's buttons that go down; the scene sees none of them.
        bool cardInFront = _card is { Open: true };
        _keyboard.Sample(input, queueDowns: !cardInFront);
        _gamepad.Sample(input, deltaTime, queueDowns: !cardInFront);
        Array.Clear(_scriptedDowns);

        _samples.Clear();
        float wheel = Raylib.GetMouseWheelMove();
        if (PointerEvents.Hooked) PointerEvents.Drain(_samples);
        else if (Raylib.GetTouchPointCount() > 0) _samples.Add(new PointerSample(Raylib.GetTouchPosition(0), true));
        else _samples.Add(new PointerSample(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left)));

        if (_script is not null)
        {
            _script.TakenKeys = cardInFront ? _scriptedDowns : null;
            _script.Feed(driver);
            wheel += _script.Wheel;
            if (_script.Samples.Count > 0)
            {
                _samples.Clear();
                _samples.AddRange(_script.Samples);
            }
        }

        if (cardInFront)
        {
            _card!.Take(new AdCardView.Keys(
                Close: WentDown(GameAction.MenuBack) || Content.BotClosesCards,
                Activate: WentDown(GameAction.MenuActivate),
                MoveFocus: WentDown(GameAction.MenuNext) || WentDown(GameAction.MenuPrevious) || WentDown(GameAction.MenuLeft) ||
                    WentDown(GameAction.MenuRight) || WentDown(GameAction.MenuUp) || WentDown(GameAction.MenuDown)));
        }

        // The pointer's states in the order they came. A card in front takes the pointer alone; a press on the
        // banner strip is the banner's.
        for (int i = 0; i < _samples.Count; i++)
        {
            var (position, down) = _samples[i];
            float elapsed = i == 0 ? deltaTime : 0;
            if (_card is { Open: true })
            {
                _card.Feed(elapsed, position, down, width, windowHeight);
                continue;
            }

            _card?.Feed(elapsed, position, down: false, width, windowHeight);
            if (_banner?.Feed(position, down, width, windowHeight) == true) continue;
            _pointer.Take(_scene, position, down, width, height);
        }

        if (wheel != 0) _inputChanged = true;
        if (_card is not { Open: true }) _pointer.Finish(_scene, wheel, width, height);
    }

    private readonly bool[] _scriptedDowns = new bool[KeyNames.Count];

    // Whether a key of the action went down before this frame, from the keyboard, the pad or the script.
    private bool WentDown(GameAction action)
    {
        var chords = _scene.Input.ActionMap().BindingsOf(action);
        for (int i = 0; i < chords.Count; i++)
        {
            var key = chords[i].Key;
            if (_keyboard.WentDown(key) || _gamepad.WentDown(key) || _scriptedDowns[(int)key]) return true;
        }

        return false;
    }
    private Func<Key, bool>? _viewerKeyDown;
    private readonly List<PointerSample> _samples = new(PointerEvents.QueueCapacity + 1);

    public void Dispose()
    {
        _renderer.Dispose();
        _flags.Dispose();
        _font.Dispose();
        _hud.Dispose();
    }
}
