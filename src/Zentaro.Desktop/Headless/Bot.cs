using System.Numerics;
using Zentaro.Engine;
using Zentaro.Game;

namespace Zentaro.Desktop.Headless;

/// <summary>
/// Plays through the input like a player: a press on a cube and a release a little way off in one of the four
/// directions, every few frames while no turn runs. The greedy bot takes a swipe that makes a colour line when
/// one exists.
/// </summary>
internal sealed class Bot(BotKind kind, Scene scene, GameRandom random)
{
    // About three swipes a second with the turn itself: a quick human pace.
    private const int FramesBetweenSwipes = 10;
    private const float SwipePixels = 60;
    private static readonly Vector2[] Directions = [new(0, 1), new(0, -1), new(-1, 0), new(1, 0)];

    private Vector2? _pendingRelease;
    private int _wait = FramesBetweenSwipes;

    /// <summary>Swipes made so far (a press and its release).</summary>
    public int Swipes { get; private set; }

    /// <summary>Queues this frame's input; call before each frame.</summary>
    public void BeforeFrame()
    {
        if (kind == BotKind.None) return;
        if (_pendingRelease is { } release)
        {
            scene.Input.QueueTouch(new Touch(TouchPhase.Ended, release));
            _pendingRelease = null;
            Swipes++;
            _wait = FramesBetweenSwipes;
            return;
        }

        if (--_wait > 0 || Data.GameOver != 0 || Data.ReadyToSwipe != 0 || Data.whereami != 0) return;
        var camera = scene.MainCamera;
        var cubes = scene.FindGameObjectsWithTag(DrawCubes.CubeTag);
        if (camera is null || cubes.Length != 25) return;

        var (cube, direction) = kind == BotKind.Greedy && BoardSnapshot.FindLineMaker(cubes) is { } best
            ? best
            : (random.Range(0, 25), random.Range(0, 4));
        var at = camera.WorldToScreenPoint(cubes[cube].Transform.Position);
        var press = new Vector2(at.X, at.Y);
        scene.Input.QueueTouch(new Touch(TouchPhase.Began, press));
        _pendingRelease = press + (Directions[direction] * SwipePixels);
    }
}
