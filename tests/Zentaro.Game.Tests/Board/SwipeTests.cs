/*
 * Checks how a press and a release become a turn of the pressed cube. The board keeps the position
 * of the press and judges the release by the direction from there, so Press and Release must come
 * in that order, with frames after them for the turn to finish. Expected rotations come from
 * BoardSnapshot.AfterTurn, applied to the rotation read before the swipe.
 */
using System.Numerics;
using Zentaro.Game.Rules;
using Zentaro.Game.SceneParts;
using Zentaro.Game.State;

namespace Zentaro.Game.Tests.Board;

public sealed class SwipeTests
{
    /// <summary>
    /// The codes are 0 up, 1 down, 2 left and 3 right; -1 means no turn. A slanted swipe counts if
    /// one axis clearly leads: (20, 50) has a sideways share of 20 / 53.9 = 0.37 and turns up,
    /// while (-40, 30), with 0.6 across its main axis, is refused like the exact diagonal.
    /// </summary>
    [Theory]
    [InlineData(0, 50, 0)]
    [InlineData(0, -50, 1)]
    [InlineData(-50, 0, 2)]
    [InlineData(50, 0, 3)]
    [InlineData(20, 50, 0)]
    [InlineData(50, 50, -1)]
    [InlineData(-40, 30, -1)]
    [InlineData(0, 0, -1)]
    public void A_release_is_judged_by_direction(float dx, float dy, int expectedCode)
    {
        using var game = new TestGame();
        game.SetBoard(TestGame.QuietFaces());
        var cube = game.Cube(2, 2);
        var before = cube.Transform.Rotation;
        game.Audio.Clear();

        var at = game.ScreenOf(cube);
        game.Press(at);
        game.Release(at + new Vector2(dx, dy));
        game.Frame(9);

        // A refused swipe must leave the rotation exactly as it was, with no tolerance.
        if (expectedCode < 0)
        {
            Assert.Equal(before, cube.Transform.Rotation);
            Assert.Equal(0, game.Audio.Count(GameSceneBuilder.Clips.Swipe));
            return;
        }

        Assert.Equal(1, game.Audio.Count(GameSceneBuilder.Clips.Swipe));
        Assert.Equal(BoardSnapshot.FrontFace(BoardSnapshot.AfterTurn(before, expectedCode)), BoardSnapshot.FrontFace(cube.Transform.Rotation));
        Assert.True(Quaternion.Dot(BoardSnapshot.AfterTurn(before, expectedCode), cube.Transform.Rotation) is > 0.9999f or < -0.9999f);
    }

    [Fact]
    public void A_press_off_the_board_starts_nothing_even_after_presses_on_cubes()
    {
        using var game = new TestGame();
        game.SetBoard(TestGame.QuietFaces());
        var at = game.ScreenOf(game.Cube(0, 0));
        game.Press(at);
        game.Release(at + new Vector2(0, 60));
        game.Frame(12);
        // The earlier swipe leaves this field at 1, so the next press starts from a state in which
        // a cube was hit.
        Assert.Equal(1, Data.RayHitCube);
        var snapshot = game.Cubes.Select(c => c.Transform.Rotation).ToArray();
        game.Audio.Clear();

        game.Press(new Vector2(5, 5));
        game.Release(new Vector2(5, 80));
        game.Frame(10);

        Assert.Equal(0, game.Audio.Count(GameSceneBuilder.Clips.Swipe));
        Assert.Equal(snapshot, game.Cubes.Select(c => c.Transform.Rotation));
        // The release position is stored even though no turn follows.
        Assert.Equal(new Vector2(5, 80), game.Board.secondPressPos);
    }

    [Fact]
    public void A_touch_that_begins_during_a_turn_is_judged_against_the_press_before_it()
    {
        using var game = new TestGame();
        game.SetBoard(TestGame.QuietFaces());
        var a = game.Cube(1, 1);
        var b = game.Cube(3, 3);
        var aStart = a.Transform.Rotation;
        var bStart = b.Transform.Rotation;
        var at = game.ScreenOf(a);
        game.Press(at);
        game.Release(at + new Vector2(50, 0));
        // While cube a turns, a press on b is not recorded; its release after the turn counts as a swipe of a.
        game.Press(game.ScreenOf(b));
        game.Frame(9);
        game.Release(at + new Vector2(-50, 0));
        game.Frame(9);

        Assert.Equal(bStart, b.Transform.Rotation);
        // Right, then left, both on cube a. Had the second release been ignored, a would still
        // stand one turn to the right and the comparison would fail.
        var expected = BoardSnapshot.AfterTurn(BoardSnapshot.AfterTurn(aStart, 3), 2);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, a.Transform.Rotation)) > 0.9999f);
    }
}
