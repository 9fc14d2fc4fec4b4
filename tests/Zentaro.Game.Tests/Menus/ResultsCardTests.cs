/*
 * Plays whole games through TestGame and checks the results card's texts, the personal best and
 * the file that keeps it. EndGame puts a score and a spent clock into the static Data and steps
 * frames until the game is over; TryAgain clicks the button and steps frames until the next game
 * runs, so tests alternate the two. The file tests call PersonalBest directly on a temporary
 * folder, with a log sink catching the message about an unreadable file. The burst tests compare
 * the card with the counts held by its Results object and by the game's Stats.
 */
using Zentaro.Engine;
using Zentaro.Engine.Ui;
using Zentaro.Game.Menus;
using Zentaro.Game.Services;
using Zentaro.Game.State;
using Zentaro.Game.Tests.Board;
using Zentaro.Tests;
using Face = Zentaro.Game.Board.DrawCubes.Face;

namespace Zentaro.Game.Tests.Menus;

/// <summary>The results card and the personal best behind it.</summary>
public sealed class ResultsCardTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly MemoryLogSink _log = new();

    /// <summary>
    /// Log is static, so the sink added here keeps receiving messages until Dispose removes it.
    /// </summary>
    public ResultsCardTests() => Log.AddSink(_log);

    private static void EndGame(TestGame game, long score)
    {
        // The score is set before the clock reaches zero, so it is in place when the following
        // frames end the game.
        Data.CurrentScore = score;
        Data.TimeLeft = 0;
        // GameOver reaches 2 only after some frames. One more frame then runs, so that whatever
        // reacts to that state has been updated before a test reads it.
        game.FramesUntil(() => Data.GameOver == 2);
        game.Frame();
    }

    private static void TryAgain(TestGame game)
    {
        game.Refs.TryAgainButton.GetRequiredComponent<Button>().Click();
        // The click alone does not finish the restart: frames must run until GameOver is back at
        // 0, or the next EndGame would see the state of the old game.
        game.FramesUntil(() => Data.GameOver == 0);
        game.Frame();
    }

    private static string TextOf(TestGame game, string name) => game.Scene.Find(name)!.GetRequiredComponent<Text>().Value;

    [Fact]
    public void Card_shows_each_game_and_the_best_which_a_lower_game_never_lowers_and_a_later_run_still_knows()
    {
        using (var game = new TestGame())
        {
            var card = game.Scene.Find("ResultsCard")!;
            Assert.False(card.ActiveFlag);

            // No best exists yet, so the first game's 40 is both the score and the best, and the
            // new-best mark shows.
            EndGame(game, 40);
            Assert.True(card.ActiveFlag);
            Assert.Equal(("40", "Best: 40"), (TextOf(game, "ResultsScore"), TextOf(game, "ResultsBest")));
            Assert.True(game.Scene.Find("ResultsNewBest")!.ActiveInScene);

            TryAgain(game);
            Assert.False(card.ActiveFlag);
            // 30 is below 40, so the score text changes while the best stays, and the mark of the
            // first game must be hidden again.
            EndGame(game, 30);
            Assert.Equal(("30", "Best: 40"), (TextOf(game, "ResultsScore"), TextOf(game, "ResultsBest")));
            Assert.False(game.Scene.Find("ResultsNewBest")!.ActiveInScene);

            TryAgain(game);
            EndGame(game, 41);
            Assert.Equal("Best: 41", TextOf(game, "ResultsBest"));
            Assert.True(game.Scene.Find("ResultsNewBest")!.ActiveInScene);

            // A later run of the game reads the same best.
            Assert.Equal(41, PersonalBest.Load(game.DataPath).Score);
            // Exceptions raised while the scene runs are counted there, so one that left the texts
            // intact still fails the test.
            Assert.Equal(0, game.Scene.ExceptionCount);
        }
    }

    [Fact]
    public void The_line_under_the_stored_score_says_it_is_the_last_game_and_gives_the_best()
    {
        using var game = new TestGame();
        string Caption() => game.Scene.Find("HighScoreCaption")!.GetRequiredComponent<Text3D>().Value;
        game.Frame();
        // With no game finished there is no best, and the caption leaves that part out instead of
        // showing a zero.
        Assert.Equal("last game", Caption());
        EndGame(game, 40);
        TryAgain(game);
        EndGame(game, 12);
        game.Frame();
        // The stored score is the last game's (12); the best stays 40.
        Assert.Equal("last game · best 40", Caption());
        Assert.Equal("HighScore: 12", game.Scene.Find("HighScore")!.GetRequiredComponent<Text3D>().Value);
    }

    [Fact]
    public void Best_keeps_the_curve_of_its_game()
    {
        var best = PersonalBest.Load(_dir.Path);
        Assert.Equal(0, best.Score);
        Assert.True(best.Offer(12, [1, 3, 3, 12]));
        // A best has to be beaten, not equalled: the second 12 is refused, so the curve saved with
        // the first 12 is the one read back below.
        Assert.False(best.Offer(12, [12]));
        var again = PersonalBest.Load(_dir.Path);
        Assert.Equal(12, again.Score);
        Assert.Equal([1, 3, 3, 12], again.Curve);
    }

    /// <summary>
    /// The cases cover an empty file, text that is not JSON, missing fields, a negative score,
    /// another version number, a curve with a string in it, a cut-off object and numbers written as
    /// strings. Each must load as score 0.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("{}")]
    [InlineData("{\"version\":1,\"score\":-5,\"curve\":[]}")]
    [InlineData("{\"version\":2,\"score\":5,\"curve\":[]}")]
    [InlineData("{\"version\":1,\"score\":5,\"curve\":[1,\"x\"]}")]
    [InlineData("{\"version\":1,\"score\":50")]
    [InlineData("{\"version\":\"1\",\"score\":\"50\"}")]
    public void A_damaged_best_file_counts_as_no_best_and_is_set_aside_when_the_next_best_is_written(string content)
    {
        string path = _dir.File(PersonalBest.FileName);
        File.WriteAllText(path, content);

        var best = PersonalBest.Load(_dir.Path);
        Assert.Equal(0, best.Score);
        Assert.Contains(_log.Messages, m => m.Contains("could not be read", StringComparison.Ordinal));
        // Loading must leave the damaged file as it was; it is only set aside once a better score
        // is written in its place.
        Assert.Equal(content, File.ReadAllText(path));

        Assert.True(best.Offer(3, [3]));
        Assert.Equal(3, PersonalBest.Load(_dir.Path).Score);
        // Assert.Single hands back the one set-aside path and fails if there are none or several,
        // so this also proves that a single copy was made.
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(_dir.Path, PersonalBest.FileName + ".damaged-*"))));

        // A second damaged file in the same second is kept beside the first, not over it.
        File.WriteAllText(path, "second");
        Assert.True(PersonalBest.Load(_dir.Path).Offer(4, [4]));
        // The folder is listed next without another Load, so pending writes have to finish first.
        PersonalBest.Writes.Wait();
        var kept = Directory.GetFiles(_dir.Path, PersonalBest.FileName + ".damaged-*").Select(File.ReadAllText);
        // The order in which GetFiles lists files is not guaranteed, so both sides are sorted
        // before they are compared.
        Assert.Equal(new[] { content, "second" }.Order(StringComparer.Ordinal), kept.Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Cy's 100 comes after 300 and 200, hence #3 worldwide, and after Bob's 200 among the DE rows,
    /// hence #2 there. With FR the country part is dropped, because Cy's own row is a DE row. A
    /// name that is not in the table gives null.
    /// </summary>
    [Theory]
    [InlineData("Cy", "DE", "Germany", "#3 worldwide, #2 in Germany")]
    [InlineData("Amy", "US", "United States", "#1 worldwide, #1 in United States")]
    [InlineData("Cy", null, null, "#3 worldwide")]
    [InlineData("Cy", "FR", "France", "#3 worldwide")]
    [InlineData("Nobody", "DE", "Germany", null)]
    public void Rank_counts_the_players_place_worldwide_and_among_the_rows_of_the_players_country(string name, string? code, string? country, string? expected)
    {
        var rows = WebLeaderboardFormat.Sorted("Amy|300|1|US\nBob|200|1|DE\nCy|100|1|DE\nDi|50|1|DE");
        Assert.Equal(expected, ResultsCard.Rank(rows, name, code, country));
    }

    [Fact]
    public void Card_counts_the_cubes_burst_by_colour_and_the_longest_line()
    {
        using var game = new TestGame();
        var results = game.Scene.FindComponent<ResultsCard>()!.Results;
        // Clearing drops anything counted while the game started, so the counts below come from
        // the board set here.
        results.Clear();
        // Column 0 of the calm board, cells 0 to 2, all red: one line of three.
        var faces = TestGame.QuietFaces();
        faces[0] = faces[1] = faces[2] = Face.Red;
        game.SetBoard(faces);
        game.Frame(3);

        // At least three rather than exactly three, since further lines may burst within the same
        // frames. The card is therefore compared with the counted values below, not with a fixed
        // 3.
        Assert.True(results.BurstsByFace[(int)Face.Red] >= 3, $"red bursts: {results.BurstsByFace[(int)Face.Red]}");
        Assert.True(results.LongestLine >= 3);
        EndGame(game, 3);
        Assert.StartsWith("Longest line: " + results.LongestLine, TextOf(game, "ResultsLines"), StringComparison.Ordinal);
        Assert.Equal(results.BurstsByFace[(int)Face.Red].ToString(System.Globalization.CultureInfo.InvariantCulture), TextOf(game, "ResultsCount" + (int)Face.Red));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Card_of_a_try_again_game_counts_the_bursts_of_its_first_frames(int seed)
    {
        // A try-again turns every cube at random, and the lines that makes burst in the game's first frames.
        using var game = new TestGame(seed);
        var results = game.Scene.FindComponent<ResultsCard>()!.Results;
        var stats = game.Refs.Stats;
        EndGame(game, 0);
        for (int round = 0; round < 3; round++)
        {
            // Stats runs on across games while Results covers one, so each round needs its own
            // starting point. ToArray takes a copy that does not move with the live counts.
            var before = stats.ColourCubesByFace.ToArray();
            int clocksBefore = stats.OrientationCubes;
            TryAgain(game);
            // These frames give the lines made by the random turn time to burst before the game is
            // ended.
            game.Frame(20);
            EndGame(game, 0);
            // The round's bursts per face are the total now less the total before: a face going
            // from 9 to 15 counts 6.
            var burst = stats.ColourCubesByFace.Select((n, f) => n - before[f]).ToArray();
            Assert.Equal(burst, results.BurstsByFace);
            Assert.Equal(stats.OrientationCubes - clocksBefore, results.OrientationBursts);
            for (int f = 0; f < 6; f++) Assert.Equal(burst[f].ToString(System.Globalization.CultureInfo.InvariantCulture), TextOf(game, "ResultsCount" + f));
        }

        Assert.True(stats.ColourCubes > 0, "no try-again made a line: the test shows nothing");
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _dir.Dispose();
    }
}
