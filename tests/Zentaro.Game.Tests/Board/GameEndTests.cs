/*
 * Follows a game from time running out to the restart, and the rewards from a burst to the landing
 * of its tokens. The tests drive the game by writing the static Data fields before a frame, then
 * read the scene, the statistics and the recorded sounds. Rewards are checked over many frames
 * because they are paid when tokens land, not when the cubes burst.
 */
using System.Numerics;
using Zentaro.Game.SceneParts;
using Zentaro.Game.State;
using Face = Zentaro.Game.Board.DrawCubes.Face;

namespace Zentaro.Game.Tests.Board;

public sealed class GameEndTests
{
    [Fact]
    public void Time_up_moves_the_board_away_once_and_shows_the_caption_and_button()
    {
        using var game = new TestGame();
        game.SetBoard(TestGame.QuietFaces());
        Data.TimeLeft = 0;
        game.Frame();

        Assert.InRange(Data.GameOver, 1, 2);
        Assert.All(game.Cubes, c => Assert.Equal(100, c.Transform.Position.Z));
        Assert.True(game.Refs.GameOverText.ActiveFlag);
        Assert.True(game.Refs.TryAgainButton.ActiveFlag);

        // 130 frames are just over two seconds. A board moved again in a later frame would stand
        // beyond 100, and a clock still running would drop below zero.
        game.Frame(130);
        Assert.All(game.Cubes, c => Assert.Equal(100, c.Transform.Position.Z));
        Assert.Equal(0, Data.TimeLeft);
    }

    [Fact]
    public void Try_again_brings_the_board_back_with_new_turns_and_takes_swipes_in_that_frame()
    {
        using var game = new TestGame();
        game.SetBoard(TestGame.QuietFaces());
        Data.TimeLeft = 0;
        game.Frame(3);
        var before = game.Cubes.Select(c => c.Transform.Rotation).ToArray();

        // Time is restored together with the restart state, before the frame runs; with TimeLeft
        // still 0 the game would be over again.
        Data.TimeLeft = Data.DefaultTimeLeft;
        Data.CurrentScore = 0;
        Data.GameOver = 3;
        var press = new Vector2(123, 456);
        game.Press(press);

        Assert.Equal(0, Data.GameOver);
        Assert.Equal(60, Data.TimeLeft);
        Assert.All(game.Cubes, c => Assert.Equal(0, c.Transform.Position.Z, 4));
        Assert.All(Enumerable.Range(0, 25), k => Assert.NotEqual(before[k], game.Cubes[k].Transform.Rotation));
        Assert.False(game.Refs.TryAgainButton.ActiveFlag);
        // The press was queued for the very frame that restarts the game, so its recorded position
        // shows that input is read in that frame.
        Assert.Equal(press, game.Board.firstPressPos);
    }

    [Fact]
    public void A_colour_line_pays_its_points_only_when_the_tokens_land()
    {
        using var game = new TestGame();
        var faces = TestGame.QuietFaces();
        // Indexes 0 to 2 are the lowest three cubes of column 0. The spin of k quarter turns gives
        // them different orientations, so they match by colour alone.
        faces[0] = faces[1] = faces[2] = Face.Blue;
        game.SetBoard(faces, spin: k => k);
        game.Audio.Clear();
        game.Frame();

        Assert.Equal(3, game.Audio.Count(GameSceneBuilder.Clips.Glass));
        // Three cubes at 12 pieces each.
        Assert.Equal(36, game.Refs.Stats.PiecesCreated);
        Assert.Equal(0, Data.CurrentScore);
        // No further checks, so the random renewals cannot pay again.
        Data.whereami = 1;
        game.FramesUntil(() => game.Refs.Stats.PointsTokensLanded == 3, limit: 120);
        Assert.Equal(3, Data.CurrentScore);
        Assert.Equal(0, game.Audio.Count(GameSceneBuilder.Clips.Double));
    }

    [Fact]
    public void An_orientation_line_pays_seconds_and_the_clock_sound()
    {
        using var game = new TestGame();
        var faces = TestGame.QuietFaces();
        faces[10] = faces[15] = faces[20] = Face.Red;
        // Cells 10, 15 and 20 are the bottom row of columns 2 to 4. An equal spin makes them match
        // in orientation as well as colour, and the orientation reward must win: seconds are added
        // and the score stays put.
        game.SetBoard(faces, spin: k => k is 10 or 15 or 20 ? 1 : k % 4);
        game.Audio.Clear();
        long score = Data.CurrentScore;
        game.Frame();
        Data.whereami = 1;

        Assert.Equal(3, game.Audio.Count(GameSceneBuilder.Clips.Double));
        int added = 0;
        for (int f = 0; f < 120; f++)
        {
            int t = Data.TimeLeft;
            game.Frame();
            // Only rises are summed, so the countdown running in the same frames does not reduce
            // the total. Three cubes bring 6 seconds, two each.
            if (Data.TimeLeft > t) added += Data.TimeLeft - t;
        }

        Assert.Equal(6, added);
        Assert.Equal(score, Data.CurrentScore);
        Assert.InRange(game.Audio.Count(GameSceneBuilder.Clips.Tick), 1, 3);
        Assert.Equal(0, Data.MakeClockSound);
    }
}
