using System.Text.Json;
using Zentaro.Game.Replays;

namespace Zentaro.Desktop.Tests.Program;

/// <summary>
/// The pause menu's "Next game" entry, driven headless by a script: a new run in the chosen mode, at once while the
/// game has not begun, else when try-again starts the next game.
/// </summary>
public sealed class ModeSwitchTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zentaro-mode-").FullName;

    private async Task<JsonElement> RunAsync(string data, params string[] args)
    {
        var run = await ProgramRun.RunAsync([.. args, "--headless", "--data-dir", Path.Combine(_dir, data)]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        return JsonDocument.Parse(run.Output.Trim().Split('\n')[^1]).RootElement.Clone();
    }

    private static string Comparable(JsonElement line, params string[] without) =>
        string.Join(",", line.EnumerateObject().Where(p => p.Name != "replayFile" && !without.Contains(p.Name)).Select(p => p.ToString()));

    [Theory]
    // Escape opens the menu; up from Resume goes round to Quit, up again to the mode; right chooses Daily.
    [InlineData("key:escape@10; key:up@12; key:up@14; key:right@16", 10)]
    // The button under the score at the start of a run (pressed at frame 5, released two frames later).
    [InlineData("click:270,192@5", 7)]
    public async Task Choosing_daily_before_the_first_turn_plays_todays_board_as_daily_does_and_keeps_a_replay_that_plays_it(string script, int framesBefore)
    {
        var switched = await RunAsync("switched", "--seed", "5", "--frames", "200", "--script", script);
        string today = DailyRound.Format(DailyRound.TodayUtc);
        Assert.Equal(("daily", today, DailyRound.SeedOf(DailyRound.TodayUtc)), (switched.GetProperty("mode").GetString(), switched.GetProperty("dailyDate").GetString(), switched.GetProperty("seed").GetInt32()));

        // The same as a run started with --daily for the frames the new run had.
        long frames = switched.GetProperty("frames").GetInt64();
        Assert.Equal(200 - framesBefore, frames);
        var daily = await RunAsync("daily", "--daily", today, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Each data folder is an install of its own, with a guest name of its own.
        Assert.Equal(Comparable(daily, "localUserName"), Comparable(switched, "localUserName"));

        // The classic game it left is kept too, and the daily run's replay plays to the same line.
        Assert.Single(Directory.GetFiles(Path.Combine(_dir, "switched", "replays"), "classic-*.zrpl"));
        string replay = Path.Combine(_dir, "switched", switched.GetProperty("replayFile").GetString()!);
        var replayed = await RunAsync("replayed", "--replay", replay);
        Assert.Equal(Comparable(switched), Comparable(replayed));
    }

    [Fact]
    public async Task Choosing_classic_during_a_daily_game_waits_for_try_again()
    {
        // The bot has turned cubes by frame 100; the choice is made and the menu closed; the game goes on as daily.
        var line = await RunAsync("next", "--daily", "2026-12-20", "--seed", "7", "--bot", "greedy", "--games", "2",
            "--script", "key:escape@100; key:up@102; key:up@104; key:right@106; key:escape@108");
        Assert.Equal(("classic", JsonValueKind.Null, 7), (line.GetProperty("mode").GetString(), line.GetProperty("dailyDate").ValueKind, line.GetProperty("seed").GetInt32()));
        Assert.Equal(1, line.GetProperty("games").GetInt32());

        using var history = Zentaro.Desktop.Stats.StatsHistory.Open(Path.Combine(_dir, "next"));
        var games = history.Last(10);
        Assert.Equal([(GameMode.Daily, (DateOnly?)new DateOnly(2026, 12, 20)), (GameMode.Classic, null)], games.Select(g => (g.Mode, g.DailyDate)));
        Assert.Equal(line.GetProperty("score").GetInt64(), games[1].Score);
    }

    [Fact]
    public async Task Every_daily_game_starts_again_from_the_days_board_with_a_replay_of_its_own()
    {
        var day = new DateOnly(2026, 12, 20);
        var line = await RunAsync("again", "--daily", DailyRound.Format(day), "--seed", "7", "--bot", "greedy", "--games", "2");

        using var history = Zentaro.Desktop.Stats.StatsHistory.Open(Path.Combine(_dir, "again"));
        Assert.Equal([(GameMode.Daily, (DateOnly?)day), (GameMode.Daily, day)], history.Last(10).Select(g => (g.Mode, g.DailyDate)));

        // Each game played is the first game of a run from the day's seed, which the services check alone. (The run
        // the program stops in also keeps the game it stopped in, just begun.)
        var replays = Directory.GetFiles(Path.Combine(_dir, "again", "replays"), "daily-2026-12-20-*.zrpl").Select(f => ReplayFile.Read(f)).ToList();
        Assert.All(replays, r => Assert.Equal(DailyRound.SeedOf(day), r.Seed));
        var played = replays.Where(r => r.Score > 0).ToList();
        Assert.True(played.Count >= 2, $"{played.Count} daily games kept");
        Assert.All(played, r => Assert.Equal(1, r.Game));
        var last = ReplayFile.Read(Path.Combine(_dir, "again", line.GetProperty("replayFile").GetString()!));
        Assert.Equal(line.GetProperty("score").GetInt64(), last.Score);
        Assert.True(last.Frames <= line.GetProperty("frames").GetInt64() + 1, $"the last game's replay holds {last.Frames} frames, its run {line.GetProperty("frames")}");
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
