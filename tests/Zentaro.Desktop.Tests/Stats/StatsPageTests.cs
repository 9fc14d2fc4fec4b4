/*
 * Opens the pause menu's stats page in an offline game and checks its texts and plots, once over
 * the fixture's four games and once over an empty directory. OpenStatsPage does the shared part:
 * it creates the game, attaches a recorder to the same directory and steps the scene while opening
 * the menu and its page. The fixture must be written before that call. The caller owns both
 * results and disposes them.
 */
using System.Globalization;
using Zentaro.Desktop.Replays;
using Zentaro.Desktop.Stats;
using Zentaro.Game.Board;
using Zentaro.Game.Menus;
using Zentaro.Game.Replays;
using Zentaro.Game.SceneParts;
using Zentaro.Game.State;

namespace Zentaro.Desktop.Tests.Stats;

/// <summary>The pause menu's stats page read from a real stats.db, and an older history keeping its games.</summary>
[Collection(InProcessCollection.Name)]
public sealed class StatsPageTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zentaro-stats-page-").FullName;

    private (GameSceneRefs Game, StatsRecorder Recorder) OpenStatsPage()
    {
        var game = GameSession.CreateOffline(3, _dir, audio: null, new ScreenArea(0, 0, 540, 960));
        var recorder = StatsRecorder.Attach(new RunRecording(game, GameMode.Classic, null, onlineScene: false, 1 / 60f, _dir), game, _dir);
        // One frame runs before the menu is looked up and another after the page is opened, so the
        // checks see a scene that has been stepped with the page open.
        game.Scene.RunFrame(1 / 60f);
        var menu = game.Scene.FindComponent<PauseMenu>()!;
        menu.Open();
        menu.OpenStats();
        game.Scene.RunFrame(1 / 60f);
        Assert.Equal("stats", menu.OpenPanel);
        return (game, recorder);
    }

    [Fact]
    public void The_page_shows_the_count_best_average_scores_and_bursts_of_a_history_an_older_version_began()
    {
        StatsFixture.Write(_dir);

        // The older games are still there after the column was added, with no longest line of their own.
        using (var history = StatsHistory.Open(_dir))
        {
            // Asking for ten returns the four there are, oldest first. The three games from before
            // the column read as 0.
            Assert.Equal([0, 0, 0, StatsFixture.LongestLine], history.Last(10).Select(g => g.LongestLine));
            Assert.Equal(StatsFixture.Scores, history.Last(10).Select(g => g.Score));
        }

        var (game, recorder) = OpenStatsPage();
        // Disposed when the method ends, which is after the finally block has disposed the scene.
        using var _ = recorder;
        try
        {
            var page = game.Scene.FindComponent<StatsPage>()!;
            Assert.True(page.Content!.ActiveInScene);
            Assert.False(page.EmptyNote!.SceneObject.ActiveInScene);
            Assert.Equal("4", page.GamesText!.Value);
            Assert.Equal("300", page.BestText!.Value);
            // 720 points over 4 games.
            Assert.Equal("180", page.AverageText!.Value);
            Assert.Equal("Score, last 4 games", page.ScoreCaption!.Value);
            Assert.Equal(StatsFixture.Scores.Select(s => (float)s), page.ScorePlot!.Values);
            // Sums each face over all games: 31, 21, 12, 8, 6 and 15. Face 0, for example, is 10 +
            // 20 + 1 + 0.
            var bars = Enumerable.Range(0, 6).Select(f => (float)StatsFixture.ByFace.Sum(g => g[f])).ToArray();
            Assert.Equal(bars, page.BurstPlot!.Values);
            Assert.Equal(bars.Select(b => b.ToString(CultureInfo.InvariantCulture)), page.BurstPlot.Numbers);
            Assert.Equal(Enumerable.Range(0, 6).Select(f => DrawCubes.FaceColor((DrawCubes.Face)f)), page.BurstPlot.BarColors);
            // The zeros of the older games do not hide the one length on record.
            Assert.Equal("Longest line: 5", page.LongestLineText!.Value);
        }
        finally
        {
            game.Scene.Dispose();
        }
    }

    [Fact]
    public void Without_games_the_page_says_so_instead_of_drawing_empty_plots()
    {
        var (game, recorder) = OpenStatsPage();
        using var _ = recorder;
        try
        {
            var page = game.Scene.FindComponent<StatsPage>()!;
            // The game now running, with its recorder attached, does not count as a played one.
            Assert.Equal(0, page.Shown!.Games);
            Assert.False(page.Content!.ActiveInScene);
            Assert.True(page.EmptyNote!.SceneObject.ActiveInScene);
            Assert.StartsWith("No games yet.", page.EmptyNote.Value);
        }
        finally
        {
            game.Scene.Dispose();
        }
    }

    public void Dispose()
    {
        // A file still held open leaves the directory behind instead of failing a test that
        // passed.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
