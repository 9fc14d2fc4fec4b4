/*
 * Checks how the board turns cube rotations into angle keys, face colours and marks for cubes to
 * blow up. The tests set a known board in a TestGame, run a frame, and compare the matrices the
 * board check left in the static Data with readings taken straight from the board. Turning a cube
 * 45 degrees, off the quarter grid, makes the check throw, which the scene counts instead of
 * passing on.
 */
using System.Numerics;
using Zentaro.Engine;
using Zentaro.Game.Board;
using Zentaro.Game.State;
using Face = Zentaro.Game.Board.DrawCubes.Face;

namespace Zentaro.Game.Tests.Board;

public sealed class BoardReadingTests
{
    /// <summary>
    /// Ties go to the even neighbour: 44.5 gives 44 while 45.5 gives 46, and both 89.5 and 90.5
    /// give 90.
    /// </summary>
    [Theory]
    [InlineData(89.99997f, 180.00002f, 0.00001f, 90, 180, 0)]
    [InlineData(-0.004f, 90, 0, 0, 90, 0)]
    [InlineData(44.5f, 45.5f, 270.5f, 44, 46, 270)]
    [InlineData(89.5f, 90.5f, -0.5f, 90, 90, 0)]
    public void Angles_round_to_whole_degrees_halves_to_even(float x, float y, float z, float ex, float ey, float ez)
    {
        var key = DrawCubes.RoundedKey(new Vector3(x, y, z));
        Assert.Equal(new Vector3(ex, ey, ez), key);
        // Inputs such as -0.004 and -0.5 round to -0, which compares equal to 0 above, so the sign
        // needs its own test.
        Assert.False(float.IsNegative(key.X) || float.IsNegative(key.Y) || float.IsNegative(key.Z));
    }

    [Fact]
    public void The_colour_matrix_follows_the_board_list()
    {
        using var game = new TestGame();
        var faces = TestGame.QuietFaces();
        game.SetBoard(faces);
        var m = game.Board.GetBoardValues();
        // The list runs up one column before the next, so k = 7 is column 1, row 2.
        for (int k = 0; k < 25; k++) Assert.Equal(DrawCubes.FaceColor(faces[k]), m[k / 5, k % 5]);
        Assert.Equal(m, game.Board.GetBoardValues());
        Assert.Equal(new Color(0, 128f / 255f, 0, 1), DrawCubes.FaceColor(Face.Green));
    }

    // The check writes its readings into matrices of its own, by turns: what it stores must be what fresh readings
    // give, a later check must not overwrite what an earlier one stored, and one that stops half-way must leave the
    // stored matrices as they were.
    [Fact]
    public void Each_check_stores_fresh_readings_without_touching_the_last_stored_ones()
    {
        using var game = new TestGame();
        var first = TestGame.QuietFaces();
        // Shifting all faces by one changes the colour in every cell, yet makes no two different
        // faces equal, so no line appears.
        var second = first.Select(f => (Face)(((int)f + 1) % 6)).ToArray();
        game.SetBoard(first);
        game.Frame();
        var colours = Data.ColorMatrix!;
        var blowUp = Data.CubesToBlowUp!;
        // The clone keeps the values, while colours keeps the reference; a later write into the
        // same matrix would show as a difference between them.
        var coloursRead = (Color[,])colours.Clone();
        Assert.Equal(game.Board.GetBoardValues(), colours);
        Assert.Equal(game.Board.Zentaro(colours), blowUp);

        game.SetBoard(second);
        game.Frame();
        Assert.NotSame(colours, Data.ColorMatrix);
        Assert.NotSame(blowUp, Data.CubesToBlowUp);
        Assert.Equal(game.Board.GetBoardValues(), Data.ColorMatrix);
        Assert.Equal(game.Board.Zentaro(Data.ColorMatrix!), Data.CubesToBlowUp);
        Assert.Equal(coloursRead, colours);

        var stored = Data.ColorMatrix!;
        var storedRead = (Color[,])stored.Clone();
        game.SetBoard(first);
        // Cube (4, 4) is index 24, the last in the list.
        game.Cube(4, 4).Transform.Rotate(new Vector3(45, 0, 0), TurnAxes.Scene);
        game.Frame();
        Assert.Equal(1, game.Scene.ExceptionCount);
        Assert.Same(stored, Data.ColorMatrix);
        Assert.Equal(storedRead, Data.ColorMatrix);
    }

    [Fact]
    public void A_rotation_off_the_quarter_grid_stops_the_check_and_skips_the_end_of_the_frame()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            using var game = new TestGame();
            game.SetBoard(TestGame.QuietFaces());
            game.Cube(2, 2).Transform.Rotate(new Vector3(45, 0, 0), TurnAxes.Scene);
            // With no time left a completed frame would end the game, so GameOver still at 0
            // proves that the rest of the frame was skipped.
            Data.TimeLeft = 0;
            var before = Data.ColorMatrix;
            game.Frame();

            Assert.Same(before, Data.ColorMatrix);
            Assert.Equal(0, Data.GameOver);
            Assert.Equal(1, game.Scene.ExceptionCount);
            Assert.Contains(log.Messages, m => m.Contains("was not present", StringComparison.Ordinal));

            // The opposite turn brings the cube back onto the grid, and the next frame can then
            // end the game.
            game.Cube(2, 2).Transform.Rotate(new Vector3(-45, 0, 0), TurnAxes.Scene);
            game.Frame();
            Assert.InRange(Data.GameOver, 1, 2);
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }
}
