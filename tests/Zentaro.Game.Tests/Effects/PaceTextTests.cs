using Zentaro.Engine.Ui;
using Zentaro.Game.Effects;
using Zentaro.Game.Menus;
using Zentaro.Game.State;
using Zentaro.Game.Tests.Board;

namespace Zentaro.Game.Tests.Effects;

/// <summary>The pace line against the best game's score at the same second.</summary>
public sealed class PaceTextTests
{
    [Fact]
    public void Pace_compares_the_score_with_the_best_game_at_the_same_second_and_is_empty_outside_play()
    {
        using var game = new TestGame();
        var card = game.Scene.FindComponent<ResultsCard>()!;
        var line = game.Scene.Find("PaceTxt")!.GetRequiredComponent<Text>();
        // Without a best there is nothing to say.
        game.Frame(70);
        Assert.Equal("", line.Value);

        Data.CurrentScore = 0;
        Data.TimeLeft = 0;
        game.FramesUntil(() => Data.GameOver == 2);
        // A best that had 5 points at every second, then 40 from its twentieth on.
        Assert.True(card.Best!.Offer(100, [.. Enumerable.Repeat(5, 19), .. Enumerable.Repeat(40, 41)]));
        game.Refs.TryAgainButton.GetRequiredComponent<Button>().Click();
        game.FramesUntil(() => Data.GameOver == 0);
        // The new turns may burst: calm the board and let its tokens land before setting the score.
        game.SetBoard(TestGame.QuietFaces());
        game.FramesUntil(() => !game.Scene.Objects.Any(o => o.GetComponent<BallScript>() is not null || o.GetComponent<ClockScript>() is not null), limit: 300);
        game.FramesUntil(() => card.Results.Curve.Count >= 1);

        foreach (var (score, text, colour) in new[] { (2L, "3 behind your best", PaceText.Behind), (9L, "+4 ahead of your best", PaceText.Ahead), (5L, "level with your best", (Zentaro.Engine.Color?)null) })
        {
            Data.CurrentScore = score;
            game.Frame();
            Assert.Equal(text, line.Value);
            if (colour is { } c) Assert.Equal(c, line.Color);
        }

        // At the twentieth second the best game had 40.
        game.FramesUntil(() => card.Results.Curve.Count >= 20, limit: 1300);
        game.Frame();
        Assert.Equal("35 behind your best", line.Value);

        Data.TimeLeft = 0;
        game.FramesUntil(() => Data.GameOver == 2);
        game.Frame();
        Assert.Equal("", line.Value);
    }
}
