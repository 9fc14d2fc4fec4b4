using System.Numerics;
using Zentaro.Engine;
using Zentaro.Game.SceneParts;
using Zentaro.Game.State;

namespace Zentaro.Game.Replays;

/// <summary>
/// Records a run as it is played, a game at a time: the host calls <see cref="BeforeFrame"/> just before each frame
/// and <see cref="AfterFrame"/> just after it. The frame's input is read back from the scene's input queue as the
/// scene sampled it, so the recording is exactly what the game received, whoever queued it (player, bot or script).
/// Clicks the host delivers to buttons are given with <see cref="Click"/>. The recording holds the game being
/// played only: when the next game begins (by try-again, however it was pressed), what that game takes over from
/// the scene is kept as its <see cref="GameStart"/> and the events before it are let go, so a run of any length
/// holds one game's events.
/// </summary>
public sealed class ReplayRecorder
{
    private readonly GameSceneRefs _game;
    private readonly Scene _scene;
    private readonly List<ReplayEvent> _events = new(4096);
    // Host frames before the game being recorded began, and the point it began at (none for the run's first game).
    private long _startFrame;
    // The scene as the last frame left it while an ended game's card showed: the next game's start, if it begins next.
    private GameStart? _candidate;
    private int _lastPhase;
    private bool _wasOver;
    private readonly float _fixedStep;
    private float _step;
    private Vector2 _pointer;
    private Vector2 _viewSize = new(float.NaN);
    private float _viewFieldOfView = float.NaN;
    private bool _paused;

    /// <param name="game">The scene being played.</param>
    /// <param name="onlineScene">Whether the scene was built with its online parts.</param>
    /// <param name="fixedStep">The usual frame time; frames with another one cost a few bytes each.</param>
    public ReplayRecorder(GameSceneRefs game, GameMode mode, DateOnly? dailyDate, bool onlineScene, float fixedStep)
    {
        ArgumentNullException.ThrowIfNull(game);
        _game = game;
        _scene = game.Scene;
        Mode = mode;
        DailyDate = dailyDate;
        OnlineScene = onlineScene;
        _fixedStep = fixedStep;
        _step = fixedStep;
        _scene.RaycastLog = new HitLog(this);
    }

    public GameMode Mode { get; }

    public DateOnly? DailyDate { get; }

    public bool OnlineScene { get; }

    /// <summary>The stored score as the first frame loaded it.</summary>
    public long HighScoreAtStart { get; private set; }

    /// <summary>Host frames recorded so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Host frames of the game being recorded (from its start).</summary>
    public long GameFrames => Frames - _startFrame;

    /// <summary>What the game being recorded took over from the one before it; null for the run's first game.</summary>
    public GameStart? Start { get; private set; }

    /// <summary>Events held now: those of the game being recorded.</summary>
    public int EventCount => _events.Count;

    /// <summary>Games that ended so far, counted in the frames the scene did not stand still.</summary>
    public int GamesEnded { get; private set; }

    /// <summary>Touches that ended: the swipes made so far.</summary>
    public int Swipes { get; private set; }

    /// <summary>Records a click on a button that the host delivers before the next frame.</summary>
    public void Click(SceneObject button) => _events.Add(ReplayEvent.Click(Frames + 1, button.Name));

    /// <summary>Records what the host set up for the next frame: its time, the pause and the camera's view.</summary>
    public void BeforeFrame(float step)
    {
        long frame = Frames + 1;
        bool paused = _scene.IsPaused;
        if (paused != _paused)
        {
            _events.Add(paused ? ReplayEvent.Pause(frame) : ReplayEvent.Resume(frame));
            _paused = paused;
        }

        if (BitConverter.SingleToInt32Bits(step) != BitConverter.SingleToInt32Bits(_step))
        {
            _events.Add(ReplayEvent.Step(frame, step));
            _step = step;
        }

        if (_scene.ActiveCamera is { } camera && (camera.ScreenSize != _viewSize || !SameBits(camera.FieldOfView, _viewFieldOfView)))
        {
            _viewSize = camera.ScreenSize;
            _viewFieldOfView = camera.FieldOfView;
            _events.Add(ReplayEvent.View(frame, (int)_viewSize.X, (int)_viewSize.Y, _viewFieldOfView));
        }
    }

    /// <summary>Records the input queue the frame that just ran had sampled, in its order.</summary>
    public void AfterFrame()
    {
        long frame = ++Frames;
        if (frame == 1) HighScoreAtStart = Data.HighScore;
        var events = _scene.Input.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case InputEventKind.Touch:
                    _events.Add(ReplayEvent.Touch(frame, e.Touch));
                    _pointer = e.Touch.Position;
                    if (e.Touch.Phase == TouchPhase.Ended) Swipes++;
                    break;
                // The window says where the pointer is every frame; only a move changes what the frame sees.
                case InputEventKind.Pointer when e.Position != _pointer:
                    _events.Add(ReplayEvent.Pointer(frame, e.Position));
                    _pointer = e.Position;
                    break;
                case InputEventKind.KeyDown:
                    _events.Add(ReplayEvent.KeyDown(frame, e.Key));
                    break;
                case InputEventKind.KeyUp:
                    _events.Add(ReplayEvent.KeyUp(frame, e.Key));
                    break;
                case InputEventKind.Text:
                    AddText(frame, e.Text ?? "");
                    break;
            }
        }

        FollowGames(frame);
    }

    // A game ends at the end of the game before it being handled and begins when the phase leaves it: the state the
    // last frame of the card left is the new game's start.
    private void FollowGames(long frame)
    {
        int phase = Data.GameOver;
        if (!_scene.IsPaused)
        {
            bool over = GamePhase.IsOver(phase);
            if (over && !_wasOver) GamesEnded++;
            _wasOver = over;
        }

        if (_lastPhase == GamePhase.EndHandled && phase != GamePhase.EndHandled && _candidate is { } start) BeginGame(start, frame - 1);
        _candidate = phase == GamePhase.EndHandled ? GameStart.Capture(_game, GamesEnded, Swipes) : null;
        _lastPhase = phase;
    }

    // The game that began in the frame after `before` keeps its events only, and states what its host had set up,
    // as the run's first frame does.
    private void BeginGame(GameStart start, long before)
    {
        int kept = 0;
        while (kept < _events.Count && _events[kept].Frame <= before) kept++;
        _events.RemoveRange(0, kept);
        _startFrame = before;
        Start = start;
        long first = before + 1;
        var setUp = new List<ReplayEvent>(3);
        if (_paused) setUp.Add(ReplayEvent.Pause(first));
        if (BitConverter.SingleToInt32Bits(_step) != BitConverter.SingleToInt32Bits(_fixedStep)) setUp.Add(ReplayEvent.Step(first, _step));
        if (!float.IsNaN(_viewFieldOfView)) setUp.Add(ReplayEvent.View(first, (int)_viewSize.X, (int)_viewSize.Y, _viewFieldOfView));
        _events.InsertRange(0, setUp);
    }

    // The frame's text is the concatenation of its pieces, so a long one is kept in pieces of whole characters.
    private void AddText(long frame, string text)
    {
        const int Piece = 60;
        for (int at = 0; at < text.Length;)
        {
            int n = Math.Min(Piece, text.Length - at);
            if (at + n < text.Length && char.IsHighSurrogate(text[at + n - 1])) n--;
            _events.Add(ReplayEvent.Typed(frame, text.Substring(at, n)));
            at += n;
        }
    }

    /// <summary>The recording so far, as the replay of the game that has just ended (or is running).</summary>
    public Replay ToReplay(int game, long score, ReplayEnvironment environment)
    {
        // Input given for a frame that never ran (the click that ended the run) had no part in the game. A plain
        // loop: this runs in the frame that ends a game.
        var events = new List<ReplayEvent>(_events.Count);
        foreach (var e in _events)
        {
            if (e.Frame <= Frames) events.Add(e with { Frame = e.Frame - _startFrame });
        }

        return new()
        {
            Build = BuildIdentity.Current,
            Seed = _scene.Random.Seed,
            Mode = Mode,
            DailyDate = DailyDate,
            OnlineScene = OnlineScene,
            FixedStep = _fixedStep,
            Start = Start,
            Frames = GameFrames,
            Game = game,
            Score = score,
            Environment = environment with { HighScoreAtStart = HighScoreAtStart },
            Events = events,
        };
    }

    // Keeps what each ray cast of a frame hit, as the frame runs.
    private sealed class HitLog(ReplayRecorder recorder) : IRaycastLog
    {
        public bool TryRecall(out RaycastHitInfo hit)
        {
            hit = default;
            return false;
        }

        public void Cast(in RaycastHitInfo hit)
        {
            int cube = hit.SceneObject is { } o ? Array.IndexOf(recorder._game.Board.objs, o) : -1;
            recorder._events.Add(ReplayEvent.Hit(recorder.Frames + 1, cube));
        }
    }

    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
}
