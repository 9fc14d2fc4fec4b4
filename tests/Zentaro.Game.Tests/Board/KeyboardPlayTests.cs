/*
 * Checks that keys and pad buttons play the board just as swipes do, and that the cursor follows
 * both the arrow keys and the pointer. The main test plays one list of turns twice, by swipe and
 * by key, from the same seed and board, and compares the cube rotations after each turn. Since
 * bursts draw random turns, the two games stay alike only if they consume random numbers in the
 * same order. The other tests cover held keys, the edge of the board and a finished game.
 */
using System.Numerics;
using Zentaro.Engine;

using Zentaro.Game.Board;
using Zentaro.Game.Effects;
using Zentaro.Game.Rules;
using Zentaro.Game.SceneParts;
using Zentaro.Game.State;

namespace Zentaro.Game.Tests.Board;

public sealed class KeyboardPlayTests
{
    // Cells and turn codes (0 up, 1 down, 2 left, 3 right). On the opening board below the first makes a line,
    // so bursts, random turns and tokens follow, and must follow alike.
    private static readonly (int C, int R, int Code)[] Turns =
    [
        (2, 0, 0), (2, 2, 0), (0, 0, 3), (4, 4, 1), (1, 3, 2), (3, 1, 0), (2, 2, 3), (0, 4, 1), (4, 0, 2), (2, 3, 0), (2, 1, 1),
    ];

    /// <summary>
    /// Indexed by turn code, like KeyOf below, so both arrays must keep the order up, down, left,
    /// right. Screen y grows upward.
    /// </summary>
    private static readonly Vector2[] SwipeOf = [new(0, 60), new(0, -60), new(-60, 0), new(60, 0)];
    private static readonly Key[] KeyOf = [Key.W, Key.S, Key.A, Key.D];

    [Fact]
    public void Turn_keys_turn_the_cursor_cube_exactly_as_swipes_do()
    {
        // One game at a time: the games share the static game state.
        var swipedBoards = new List<Vector3[]>();
        int swipedTurns, swipedBurst;
        long swipedScore;
        // The block disposes of the first game before the second opens. Its score is copied out
        // inside, because opening the next game resets Data.CurrentScore.
        using (var swiped = Opening())
        {
            foreach (var (c, r, code) in Turns)
            {
                var at = swiped.ScreenOf(swiped.Cube(c, r));
                swiped.Press(at);
                swiped.Release(at + SwipeOf[code]);
                Settle(swiped);
                // Storing the board after each turn lets the second game fail at the first turn
                // that differs, not just at the end.
                swipedBoards.Add(Rotations(swiped));
            }

            (swipedTurns, swipedBurst, swipedScore) = (swiped.Refs.Stats.TurnsStarted, swiped.Refs.Stats.ColourCubes + swiped.Refs.Stats.OrientationCubes, Data.CurrentScore);
        }

        using var keyed = Opening();
        var cursor = keyed.Board.Cursor!;
        // After this first arrow tap the cursor must be visible on the middle cell.
        Tap(keyed, Key.Right);
        Assert.True(cursor.Shown);
        Assert.Equal((2, 2), (cursor.Column, cursor.Row));
        // The loops step from wherever the last turn left the cursor, column first, then row, so
        // the arrow keys are tested along the way.
        for (int t = 0; t < Turns.Length; t++)
        {
            var (c, r, code) = Turns[t];
            while (cursor.Column < c) Tap(keyed, Key.Right);
            while (cursor.Column > c) Tap(keyed, Key.Left);
            while (cursor.Row < r) Tap(keyed, Key.Up);
            while (cursor.Row > r) Tap(keyed, Key.Down);
            Tap(keyed, KeyOf[code]);
            Settle(keyed);
            Assert.Equal(swipedBoards[t], Rotations(keyed));
        }

        // No swipe in the list may be refused; only then do equal turn counts mean that all the
        // keys worked too.
        Assert.Equal(Turns.Length, swipedTurns);
        Assert.Equal(swipedTurns, keyed.Refs.Stats.TurnsStarted);
        Assert.Equal(swipedBurst, keyed.Refs.Stats.ColourCubes + keyed.Refs.Stats.OrientationCubes);
        Assert.Equal(swipedScore, Data.CurrentScore);
        // Without a burst the random turns and the score would be compared without ever having
        // been used.
        Assert.True(swipedBurst > 0, $"the turns made no line; pick turns that do (score {swipedScore})");
    }

    [Theory]
    [InlineData(Key.W, 0)]
    [InlineData(Key.S, 1)]
    [InlineData(Key.A, 2)]
    [InlineData(Key.D, 3)]
    [InlineData(Key.PadNorth, 0)]
    [InlineData(Key.PadSouth, 1)]
    [InlineData(Key.PadWest, 2)]
    [InlineData(Key.PadEast, 3)]
    public void A_turn_key_gives_one_turn_and_is_refused_while_a_turn_runs(Key key, int code)
    {
        using var game = new TestGame();
        game.SetBoard(TestGame.QuietFaces());
        game.Board.Cursor!.MoveTo(1, 3);
        var cube = game.Cube(1, 3);
        var before = cube.Transform.Rotation;

        // Held for three frames and pressed again during the turn: still one turn.
        game.Scene.Input.QueueKeyDown(key);
        game.Frame(3);
        game.Scene.Input.QueueKeyUp(key);
        game.Frame();
        // The turn is still running here, so the second press falls inside it and must be dropped,
        // not queued for later.
        Assert.Equal(1, Data.ReadyToSwipe);
        game.Scene.Input.QueueKeyDown(key);
        game.Frame();
        game.Scene.Input.QueueKeyUp(key);
        game.Frame(10);

        Assert.Equal(0, Data.ReadyToSwipe);
        Assert.Equal(1, game.Refs.Stats.TurnsStarted);
        Assert.Equal(1, game.Audio.Count(GameSceneBuilder.Clips.Swipe));
        // A quaternion and its negative describe the same rotation, so a dot product near -1 is as
        // good as one near 1. The limit allows a difference of about 1.6 degrees.
        Assert.True(Quaternion.Dot(BoardSnapshot.AfterTurn(before, code), cube.Transform.Rotation) is > 0.9999f or < -0.9999f);
    }

    [Fact]
    public void The_pointer_over_a_cube_moves_the_cursor_and_the_keys_go_on_from_there()
    {
        using var game = new TestGame();
        game.SetBoard(TestGame.QuietFaces());
        var cursor = game.Board.Cursor!;
        game.Scene.Input.QueuePointer(game.ScreenOf(game.Cube(4, 1)));
        game.Frame();
        Assert.Equal((4, 1, true), (cursor.Column, cursor.Row, cursor.Shown));

        // A still pointer leaves the keys in charge; the edge holds the cursor.
        Tap(game, Key.Right);
        Tap(game, Key.Up);
        Assert.Equal((4, 2), (cursor.Column, cursor.Row));
        // This point near the screen corner lies over no cube, so the cursor must stay where the
        // keys put it.
        game.Scene.Input.QueuePointer(new Vector2(3, 3));
        game.Frame();
        Assert.Equal((4, 2), (cursor.Column, cursor.Row));
    }

    [Fact]
    public void No_key_turns_a_cube_while_the_game_is_over()
    {
        using var game = new TestGame();
        game.SetBoard(TestGame.QuietFaces());
        Data.TimeLeft = 0;
        game.Frame();
        // Taken after the game has ended, so the only change it could reveal is one caused by the
        // key.
        var snapshot = Rotations(game);
        Tap(game, Key.W);
        // Ten more frames give a wrongly accepted turn time to show.
        game.Frame(10);
        Assert.Equal(snapshot, Rotations(game));
        Assert.Equal(0, game.Refs.Stats.TurnsStarted);
    }

    // Row 0 reads Blue, Blue, Green: the Green cube, standing square, turns up into Blue and makes a line.
    private static TestGame Opening()
    {
        var game = new TestGame(seed: 7);
        var faces = TestGame.QuietFaces();
        faces[0] = DrawCubes.Face.Blue;
        faces[10] = DrawCubes.Face.Green;
        game.SetBoard(faces, spin: _ => 0);
        return game;
    }

    /// <summary>
    /// Down and up go into separate frames, so the key is released before the next tap and repeated
    /// taps count as new presses.
    /// </summary>
    private static void Tap(TestGame game, Key key)
    {
        game.Scene.Input.QueueKeyDown(key);
        game.Frame();
        game.Scene.Input.QueueKeyUp(key);
        game.Frame();
    }

    // Until the turn, its bursts and their tokens are over.
    private static void Settle(TestGame g) =>
        g.FramesUntil(() => Data.ReadyToSwipe == 0 && !g.Scene.Objects.Any(o => o.GetComponent<BallScript>() is not null || o.GetComponent<ClockScript>() is not null), limit: 600);

    /// <summary>
    /// The angles are compared exactly, so both games must reach them through the same arithmetic.
    /// </summary>
    private static Vector3[] Rotations(TestGame g) =>
        [.. g.Cubes.Select(c => Engine.Maths.EulerAngles.FromQuaternion(c.Transform.Rotation))];
}
