using System.Numerics;
using Zentaro.Engine;
using Zentaro.Engine.Ui;
using Zentaro.Game.Rules;
using Zentaro.Game.SceneParts;
using Zentaro.Game.State;

namespace Zentaro.Desktop.Runs;

/// <summary>
/// Plays through the input like a player: a press on a cube and a release a little way off in one of the four
/// directions, every few frames while no turn runs; after a game, a moment to read the result and a press on
/// try-again. The greedy bot takes a swipe that makes a colour line when one exists. Every host plays with it
/// (headless, the window's --bot, the render benchmark), as one of a run's input sources.
/// </summary>
/// <param name="playAgain">Whether to press try-again after the game that has ended; null: always.</param>
internal sealed class Bot(BotKind kind, GameSceneRefs game, GameRandom random, Func<bool>? playAgain = null) : IInputSource, IFrameObserver
{
    // About three swipes a second with the turn itself: a quick human pace.
    private const int FramesBetweenSwipes = 10;
    private const float SwipePixels = 60;

    // A player reads the end of the game before pressing try-again.
    private const int FramesBeforeTryAgain = 45;

    private static readonly Vector2[] Directions = [new(0, 1), new(0, -1), new(-1, 0), new(1, 0)];

    private Vector2? _pendingRelease;
    private int _wait = FramesBetweenSwipes;
    private int _framesOver;

    public BotKind Kind => kind;

    /// <summary>Swipes made so far (a press and its release).</summary>
    public int Swipes { get; private set; }

    /// <summary>Whether the bot plays in the coming frames (the render benchmark stops it for its burst).</summary>
    public bool Plays { get; set; } = true;

    /// <summary>Told of try-again before the bot presses it (a recording keeps the press).</summary>
    public Action<Button>? BeforeClick { get; set; }

    /// <summary>Told after the bot pressed try-again.</summary>
    public event Action? PressedTryAgain;

    void IInputSource.Feed(FrameDriver driver)
    {
        // Never while the scene stands still, in any host.
        if (Plays && !driver.Scene.IsPaused) BeforeFrame();
    }

    void IFrameObserver.AfterFrame(bool paused)
    {
        if (!Plays || paused) return;
        if (AfterFrame(playAgain?.Invoke() ?? true, BeforeClick) is not null) PressedTryAgain?.Invoke();
    }

    /// <summary>Queues this frame's input; call before each frame that runs (not while the scene stands paused).</summary>
    public void BeforeFrame()
    {
        if (kind == BotKind.None) return;
        var scene = game.Scene;
        if (_pendingRelease is { } release)
        {
            scene.Input.QueueTouch(new Touch(TouchPhase.Ended, release));
            _pendingRelease = null;
            Swipes++;
            _wait = FramesBetweenSwipes;
            return;
        }

        if (--_wait > 0 || Data.GameOver != GamePhase.Playing || Data.ReadyToSwipe != 0 || Data.whereami != 0) return;
        var camera = scene.ActiveCamera;
        // The board's own list of its cubes, as the builder hands it over.
        var cubes = game.Board.objs;
        if (camera is null || cubes.Length != 25) return;

        var (cube, direction) = kind == BotKind.Greedy && BoardSnapshot.FindLineMaker(cubes) is { } best
            ? best
            : (random.Range(0, 25), random.Range(0, 4));
        var at = camera.WorldToScreenPoint(cubes[cube].Transform.Position);
        var press = new Vector2(at.X, at.Y);
        scene.Input.QueueTouch(new Touch(TouchPhase.Began, press));
        _pendingRelease = press + (Directions[direction] * SwipePixels);
    }

    /// <summary>
    /// Call after each frame that ran. Once a game has stood over for a moment, presses try-again if
    /// <paramref name="playAgain"/>, calling <paramref name="beforeClick"/> first; returns the button pressed, or null.
    /// </summary>
    public Button? AfterFrame(bool playAgain, Action<Button>? beforeClick = null)
    {
        bool over = GamePhase.IsOver(Data.GameOver);
        _framesOver = over ? _framesOver + 1 : 0;
        if (kind == BotKind.None || Data.GameOver != GamePhase.EndHandled || !playAgain || _framesOver < FramesBeforeTryAgain) return null;
        var tryAgain = game.TryAgainButton;
        if (!tryAgain.ActiveInScene || tryAgain.GetComponent<Button>() is not { } button) return null;
        beforeClick?.Invoke(button);
        button.Click();
        return button;
    }
}
