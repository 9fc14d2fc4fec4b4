using Zentaro.Engine;

using Zentaro.Game.Board;
using Zentaro.Game.Rules;
using Zentaro.Game.State;

namespace Zentaro.Game.Effects;

/// <summary>
/// After ten seconds of play without a burst, picks a cube and a turn that make a line, found the way the greedy
/// bot finds its swipe, for the window to show as a soft glow and an arrow. The hint goes as soon as a cube turns,
/// something bursts or the game stops; switching the behaviour off (the hints setting) shows none.
/// </summary>
public sealed class HintFinder : Behaviour
{
    /// <summary>Seconds of play without a burst before a hint shows.</summary>
    public const float QuietSeconds = 10f;

    /// <summary>The board whose bursts reset the wait.</summary>
    public DrawCubes? Board;

    private long _bursts;
    private double _quietSince;
    private bool _searched;

    /// <summary>The cube to turn, or null when there is no hint.</summary>
    public SceneObject? Cube { get; private set; }

    /// <summary>The turn that makes the line, a <see cref="TurnCode"/> (the swipe's direction).</summary>
    public int Direction { get; private set; }

    /// <summary>Game time at which the hint appeared.</summary>
    public double ShownSince { get; private set; }

    protected override void Start() => _quietSince = Time.Time;

    protected override void Update()
    {
        if (Board is null) return;
        long bursts = Board.RecentBursts.Total;
        if (bursts != _bursts || Data.GameOver != GamePhase.Playing)
        {
            _bursts = bursts;
            _quietSince = Time.Time;
            Clear();
            return;
        }

        // A turn changes the board, so the hint is looked for again once it is over; the quiet time goes on.
        if (Data.ReadyToSwipe != 0 || Data.whereami != 0)
        {
            Clear();
            return;
        }

        if (_searched || Time.Time - _quietSince < QuietSeconds) return;
        _searched = true;
        var cubes = Scene.FindTagged(DrawCubes.CubeTag);
        if (BoardSnapshot.FindLineMaker(cubes) is not { } move) return;
        Cube = cubes[move.Cube];
        Direction = move.Direction;
        ShownSince = Time.Time;
    }

    private void Clear()
    {
        Cube = null;
        _searched = false;
    }
}
