/*
 * Checks the opening layout of the board and the random choice among twelve turns. Both tests rely
 * on the TestGame constructor, which builds the scene and settles the board before they look at
 * it.
 */
using System.Numerics;

using Zentaro.Game.Board;
using Zentaro.Game.Rules;
using Zentaro.Game.State;

namespace Zentaro.Game.Tests.Board;

public sealed class BoardSetupTests
{
    [Fact]
    public void Set_up_lays_out_25_cubes_column_by_column_from_the_bottom()
    {
        using var game = new TestGame();
        var cubes = game.Board.objs;

        Assert.Equal(25, cubes.Length);
        // Index 12 is column 2, row 2, the middle of the grid; with a spacing of 1.1 the outer
        // cells lie at 2 * 1.1 = 2.2.
        Assert.Equal(new Vector3(0, 0, 0), cubes[12].Transform.Position);
        Assert.Equal(new Vector3(-2.2f, -2.2f, 0), cubes[0].Transform.Position);
        Assert.Equal(new Vector3(-2.2f, 2.2f, 0), cubes[4].Transform.Position);
        Assert.Equal(new Vector3(2.2f, -2.2f, 0), cubes[20].Transform.Position);
        Assert.DoesNotContain(game.Refs.CubeTemplate, cubes);
        Assert.All(cubes, c => Assert.NotNull(BoardSnapshot.FrontFace(c.Transform.Rotation)));
        Assert.Equal(0, Data.GameOver);
        Assert.False(game.Refs.GameOverText.ActiveFlag);
    }

    [Fact]
    public void The_twelve_turns_come_up_equally_often()
    {
        using var game = new TestGame(seed: 3);
        var counts = new int[12];
        // An even spread gives 12000 / 12 = 1000 per turn, and the bounds allow 150 either way.
        for (int n = 0; n < 12000; n++) counts[game.Scene.Random.Range(0, 12)]++;
        Assert.All(counts, c => Assert.InRange(c, 850, 1150));
        Assert.Equal(new Vector3(0, -270, 0), DrawCubes.TurnTable[9]);
        Assert.Equal(new Vector3(-90, 0, 0), DrawCubes.TurnTable[2]);
    }
}
