/*
 * Checks how the heads-up texts react to the numbers in the static Data. Each test builds a
 * TestGame, changes the time or lets a token raise the score, runs frames, and then reads the
 * colour or character size of the Text3D components. The size tests measure a resting size first,
 * look for growth a few frames after the change, and expect the same resting size again later.
 */
using Zentaro.Engine.Ui;
using Zentaro.Game.Effects;
using Zentaro.Game.State;
using Zentaro.Game.Tests.Board;

namespace Zentaro.Game.Tests.Effects;

/// <summary>The heads-up texts' look: the time's warning in the last ten seconds, and the pop when a number rises.</summary>
public sealed class HudTextTests
{
    /// <summary>
    /// The warning covers 10 down to 1. Zero is excluded, and 5 with phase 2 stays plain because
    /// the game is no longer running.
    /// </summary>
    [Theory]
    [InlineData(11, 0, false)]
    [InlineData(10, 0, true)]
    [InlineData(1, 0, true)]
    [InlineData(0, 0, false)]
    [InlineData(5, 2, false)]
    public void Time_and_its_caption_turn_red_only_in_the_last_ten_seconds_of_a_running_game(int timeLeft, int phase, bool red)
    {
        using var game = new TestGame();
        Data.TimeLeft = timeLeft;
        Data.GameOver = phase;
        game.Frame();
        var caption = game.Scene.Find("TimeLeftCaption")!.GetRequiredComponent<Text3D>();
        var time = game.Refs.TimeText.GetRequiredComponent<Text3D>();
        Assert.Equal(red, time.Color == HudText.Warning);
        Assert.Equal(red, caption.Color == HudText.Warning);
        Assert.NotEqual(HudText.Warning, game.Refs.ScoreText.GetRequiredComponent<Text3D>().Color);
    }

    [Fact]
    public void Warning_beats_with_each_second_that_goes()
    {
        using var game = new TestGame();
        Data.TimeLeft = 10;
        // This frame lets the text show 10 first, so that the later step to 9 counts as a change.
        game.Frame();
        var time = game.Refs.TimeText.GetRequiredComponent<Text3D>();
        float rest = time.CharacterSize;
        Data.TimeLeft = 9;
        // Six frames catch the beat while the text is still enlarged; thirty more let it shrink
        // back.
        game.Frame(6);
        Assert.True(time.CharacterSize > rest * 1.1f, $"no beat: {time.CharacterSize} against {rest}");
        game.Frame(30);
        Assert.Equal(rest, time.CharacterSize, 4);
    }

    [Fact]
    public void A_landing_point_token_pops_the_score_which_then_settles_back()
    {
        using var game = new TestGame();
        var score = game.Refs.ScoreText.GetRequiredComponent<Text3D>();
        game.Frame();
        float rest = score.CharacterSize;
        // The score is not set directly: the cloned token has to land and add its point, which the
        // check for 1 below confirms before the pop is measured.
        game.Scene.Clone(game.Board.PointsAnimatedPrefab!, new System.Numerics.Vector3(-2, 4, -2), System.Numerics.Quaternion.Identity);
        game.Frame(5);
        Assert.Equal(1, Data.CurrentScore);
        Assert.True(score.CharacterSize > rest * 1.15f, $"no pop: {score.CharacterSize} against {rest}");
        game.Frame(30);
        Assert.Equal(rest, score.CharacterSize, 4);
    }
}
