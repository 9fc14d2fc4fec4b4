using System.Numerics;
using Zentaro.Engine;
using Zentaro.Engine.Ui;
using Zentaro.Game.SceneParts;
using Zentaro.Game.State;

namespace Zentaro.Game.Replays;

/// <summary>
/// Feeds a replay into a scene built for it (<see cref="ReplayScene"/>), frame by frame: before each frame it
/// applies what the recording host did before it (pause, frame time, camera view, clicks) and queues the frame's
/// touches, pointer and keys; the scene then runs the frame as it ran in the recording. It also counts the games
/// and swipes the way the headless host does, for the run's summary.
/// </summary>
public sealed class ReplayPlayer
{
    private readonly Replay _replay;
    private readonly GameSceneRefs _game;
    private int _next;
    private float _step;
    private bool _wasOver;
    private int _pointsAtGameStart;
    // The recorded hits of the frame being played, for a game that began after another.
    private readonly Queue<int> _hits = new();

    public ReplayPlayer(Replay replay, GameSceneRefs game)
    {
        ArgumentNullException.ThrowIfNull(replay);
        ArgumentNullException.ThrowIfNull(game);
        _replay = replay;
        _game = game;
        _step = replay.FixedStep;
        // A game that began after others goes on with the run's counts.
        if (replay.Start is { } start)
        {
            Games = start.GamesBefore;
            Swipes = start.SwipesBefore;
            _pointsAtGameStart = start.PointsBefore;
            _wasOver = GamePhase.IsOver(start.Phase);
            game.Scene.RaycastLog = new RecordedHits(this);
        }
    }

    /// <summary>Host frames played so far.</summary>
    public long Frame { get; private set; }

    /// <summary>The recorded host frames.</summary>
    public long TotalFrames => _replay.Frames;

    /// <summary>Whether every recorded frame has been played.</summary>
    public bool Finished => Frame >= _replay.Frames;

    /// <summary>Touches that ended so far in the run.</summary>
    public int Swipes { get; private set; }

    /// <summary>Games of the run that have ended so far.</summary>
    public int Games { get; private set; }

    /// <summary>Points tokens landed since the last try-again.</summary>
    public int PointsLandedThisGame => _game.Stats.PointsTokensLanded - _pointsAtGameStart;

    /// <summary>Prepares the next frame and returns its frame time; call <see cref="AfterFrame"/> once it ran.</summary>
    public float BeforeFrame()
    {
        long frame = Frame + 1;
        var scene = _game.Scene;
        var input = scene.Input;
        var events = _replay.Events;
        for (; _next < events.Count && events[_next].Frame == frame; _next++)
        {
            var e = events[_next];
            switch (e.Kind)
            {
                case ReplayEventKind.Touch:
                    input.QueueTouch(new Touch((TouchPhase)e.Code, new Vector2(e.X, e.Y)));
                    if ((TouchPhase)e.Code == TouchPhase.Ended) Swipes++;
                    break;
                case ReplayEventKind.Pointer:
                    input.QueuePointer(new Vector2(e.X, e.Y));
                    break;
                case ReplayEventKind.KeyDown:
                    input.QueueKeyDown((Key)e.Code);
                    break;
                case ReplayEventKind.KeyUp:
                    input.QueueKeyUp((Key)e.Code);
                    break;
                case ReplayEventKind.Text:
                    input.QueueText(e.Text ?? "");
                    break;
                case ReplayEventKind.Click:
                    Click(scene, e.Text);
                    break;
                case ReplayEventKind.Pause:
                    scene.Pause();
                    break;
                case ReplayEventKind.Resume:
                    scene.Resume();
                    break;
                case ReplayEventKind.Step:
                    _step = e.X;
                    break;
                case ReplayEventKind.Hit:
                    _hits.Enqueue(e.Code);
                    break;
                case ReplayEventKind.View when scene.ActiveCamera is { } camera:
                    camera.ScreenSize = new Vector2(e.Code, e.Y);
                    camera.Viewport = new PixelRect(0, 0, e.Code, e.Y);
                    camera.FieldOfView = e.X;
                    break;
            }
        }

        return _step;
    }

    /// <summary>Counts what the frame that just ran did.</summary>
    public void AfterFrame()
    {
        Frame++;
        _hits.Clear();
        if (_game.Scene.IsPaused) return;
        bool over = GamePhase.IsOver(Data.GameOver);
        if (over && !_wasOver) Games++;
        _wasOver = over;
    }

    // The presses of a game that began after another hit what they hit in the recording: the fragments of the game
    // before it fall as they fell only in a physics world with the same history.
    private sealed class RecordedHits(ReplayPlayer player) : IRaycastLog
    {
        public bool TryRecall(out RaycastHitInfo hit)
        {
            hit = default;
            if (!player._hits.TryDequeue(out int cube)) return false;
            var cubes = player._game.Board.objs;
            if (cube >= 0 && cube < cubes.Length && cubes[cube].GetComponent<Collider>() is { } collider) hit = new RaycastHitInfo(collider, default, 0);
            return true;
        }

        public void Cast(in RaycastHitInfo hit)
        {
        }
    }

    private void Click(Scene scene, string? name)
    {
        if (name is null || scene.Find(name)?.GetComponent<Button>() is not { } button) return;
        if (ReferenceEquals(button.SceneObject, _game.TryAgainButton)) _pointsAtGameStart = _game.Stats.PointsTokensLanded;
        button.Click();
    }
}
