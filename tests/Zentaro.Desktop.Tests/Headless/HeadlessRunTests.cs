using System.Text.Json;
using Zentaro.Game.SceneParts;
using Zentaro.Game.State;

namespace Zentaro.Desktop.Tests.Headless;

[Collection(InProcessCollection.Name)]
public sealed class HeadlessRunTests : IDisposable
{
    private readonly string _dataDirectory = Directory.CreateTempSubdirectory("zentaro-headless-").FullName;

    private JsonElement Run(params string[] args) => Run(out _, args);

    private JsonElement Run(out int pausedFrames, params string[] args)
    {
        var options = CommandLine.Parse([.. args, "--headless", "--data-dir", _dataDirectory]);
        var game = GameSession.CreateOffline(options.Seed, _dataDirectory, audio: null, new ScreenArea(0, 0, 540, 960));
        try
        {
            int paused = 0;
            string line = GameRun.Headless(game, options).PlayHeadless(() =>
            {
                if (game.Scene.IsPaused) paused++;
                return true;
            });
            pausedFrames = paused;
            return JsonDocument.Parse(line).RootElement.Clone();
        }
        finally
        {
            game.Scene.Dispose();
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_run()
    {
        var a = Run("--frames", "900", "--seed", "42", "--bot", "greedy");
        var b = Run("--frames", "900", "--seed", "42", "--bot", "greedy");
        Assert.Equal(a.GetRawText(), b.GetRawText());
        Assert.Equal(25, a.GetProperty("board").GetArrayLength());
        Assert.Equal(900, a.GetProperty("frames").GetInt64());
    }

    [Fact]
    public void A_run_paused_and_resumed_ends_like_the_run_without_the_pause()
    {
        // Pauses at the start, in the middle of turns, tokens and falling pieces, and for a single frame.
        var plain = Run("--frames", "900", "--seed", "42", "--bot", "greedy");
        var paused = Run(out int pausedFrames, "--frames", "900", "--seed", "42", "--bot", "greedy", "--script", "pause:40@1; pause:90@250; pause:1@520; pause:3@700");
        Assert.Equal(40 + 90 + 1 + 3, pausedFrames);
        // The replay files differ: the paused run's holds its pauses.
        Assert.NotEqual(plain.GetProperty("replayFile").GetString(), paused.GetProperty("replayFile").GetString());
        Assert.Equal(WithoutReplayFile(plain), WithoutReplayFile(paused));
    }

    [Fact]
    public void A_run_left_paused_ends_after_an_hour_of_paused_frames_instead_of_running_on_forever()
    {
        // At one frame a second an hour is 3,600 frames; nothing resumes this pause. (The probe runs before the
        // script pauses the scene, so it sees the pause from its second frame on.)
        var run = Run(out int pausedFrames, "--frames", "10", "--fps", "1", "--seed", "3", "--script", "pause:1000000@3");
        Assert.Equal(3600 - 1, pausedFrames);
        Assert.Equal(2, run.GetProperty("frames").GetInt64());
    }

    [Theory]
    [InlineData("key:escape@30", 30)]
    [InlineData("key:ctrl+q@30", 30)]
    [InlineData("key:q@30; key:shift+escape@31", 90)]
    public void Scripted_keys_reach_the_game_as_its_actions(string script, long frames)
    {
        var run = Run("--frames", "90", "--seed", "3", "--script", script);
        Assert.Equal(frames, run.GetProperty("frames").GetInt64());
    }

    private static string WithoutReplayFile(JsonElement line) =>
        string.Join(",", line.EnumerateObject().Where(p => p.Name != "replayFile").Select(p => p.ToString()));

    [Fact]
    public void Two_scenes_in_one_process_keep_their_own_counters()
    {
        static (int, int, int, int, int, int) Totals(GameStats s) =>
            (s.TurnsStarted, s.ColourCubes, s.OrientationCubes, s.PiecesCreated, s.PointsTokensLanded, s.ClockTokensLanded);

        var screen = new ScreenArea(0, 0, 540, 960);
        var first = GameSession.CreateOffline(21, _dataDirectory, audio: null, screen);
        GameSceneRefs? second = null;
        try
        {
            GameRun.Headless(first, CommandLine.Parse(["--headless", "--frames", "600", "--seed", "21", "--bot", "greedy"])).PlayHeadless();
            var played = Totals(first.Stats);
            Assert.True(played.Item1 > 0 && played.Item4 > 0, $"the first game made no turns or pieces: {played}");

            // Building and playing a second scene neither resets the first one's totals nor adds to them.
            second = GameSession.CreateOffline(22, _dataDirectory, audio: null, screen);
            Assert.Equal(default, Totals(second.Stats));
            GameRun.Headless(second, CommandLine.Parse(["--headless", "--frames", "600", "--seed", "22", "--bot", "greedy"])).PlayHeadless();
            Assert.Equal(played, Totals(first.Stats));
            Assert.True(second.Stats.TurnsStarted > 0);
            Assert.NotEqual(played, Totals(second.Stats));
        }
        finally
        {
            first.Scene.Dispose();
            second?.Scene.Dispose();
        }
    }

    [Theory]
    // The random bot's game runs to its end, however far clock tokens stretch it.
    [InlineData("random", null)]
    // The greedy bot makes a line with nearly every swipe and keeps its game going for minutes: half a minute of it
    // shows the heavy load (tokens in flight, hundreds of pieces alive) as well as the whole game would.
    [InlineData("greedy", 1800)]
    public void A_bot_game_scores_exactly_the_points_that_landed_and_leaks_no_bodies(string bot, int? frames)
    {
        var run = frames is { } budget ? Run("--seed", "9", "--bot", bot, "--frames", $"{budget}") : Run("--seed", "9", "--bot", bot);
        if (frames is not { } n)
        {
            Assert.True(run.GetProperty("gameOver").GetInt32() >= 1, run.GetRawText());
            Assert.Equal(0, run.GetProperty("timeLeft").GetInt32());
        }
        else
        {
            Assert.Equal(n, run.GetProperty("frames").GetInt64());
            Assert.True(run.GetProperty("colourCubes").GetInt32() > 100, run.GetRawText());
        }

        Assert.Equal(0, run.GetProperty("exceptions").GetInt32());
        Assert.Equal(run.GetProperty("pointsTokensLandedThisGame").GetInt64(), run.GetProperty("score").GetInt64());
        Assert.True(run.GetProperty("turns").GetInt32() > 0);
        Assert.True(run.GetProperty("pieces").GetInt32() >= 12 * (run.GetProperty("colourCubes").GetInt32() + run.GetProperty("orientationCubes").GetInt32()));
        // The static bodies (25 cubes and the far background) and at most one per piece alive (pieces made in the
        // last frame get theirs at the next step): nothing leaks.
        Assert.InRange(run.GetProperty("bodies").GetInt32(), 26, 26 + run.GetProperty("piecesAlive").GetInt32());
    }

    [Fact]
    public async Task With_the_embedded_services_games_are_posted_and_try_again_plays_the_next()
    {
        var options = CommandLine.Parse(["--headless", "--bot", "random", "--games", "2", "--seed", "5", "--data-dir", _dataDirectory]);
        await using var session = await GameSession.CreateAsync(options.Seed, new Settings.GameSettings(), _dataDirectory, audio: null, new ScreenArea(0, 0, 540, 960));
        // A limit far beyond a loopback reply: a wait that does not apply the replies as they come sits it out.
        var played = GameRun.Headless(session.Game, options, session.Clients, replyLimit: TimeSpan.FromMinutes(2));
        var run = JsonDocument.Parse(played.PlayHeadless()).RootElement;

        Assert.True(played.RepliesArrived, "the wait ran out before the last leaderboard reply was applied");
        Assert.Equal(2, run.GetProperty("games").GetInt32());
        Assert.Equal(2, run.GetProperty("gameOver").GetInt32());
        Assert.Equal(0, run.GetProperty("exceptions").GetInt32());
        // This player's best game only: one row per name, and the wake-up entry keeps none.
        Assert.Equal(1, run.GetProperty("leaderboardRows").GetInt32());
        Assert.StartsWith("Guest_", run.GetProperty("localUserName").GetString(), StringComparison.Ordinal);
        Assert.Equal(2, run.GetProperty("countryCode").GetString()!.Length);
        Assert.True(File.Exists(Path.Combine(_dataDirectory, "save.dat")));
    }

    public void Dispose() => Directory.Delete(_dataDirectory, recursive: true);
}
