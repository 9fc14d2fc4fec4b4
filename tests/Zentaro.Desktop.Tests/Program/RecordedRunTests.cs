/*
 * Starts the game as headless processes that share one temporary data directory, then feeds the
 * replay files they leave there to a second process and compares what it prints. RecordAsync makes
 * the recording and returns the run's last output line, the JSON summary. One test finds the
 * replay through that line, the other through ReplayLibrary. The recording must have ended before
 * either looks for files. xUnit builds a new instance for each case, so each starts with an empty
 * directory.
 */
using System.Text.Json;
using Zentaro.Game.Replays;

namespace Zentaro.Desktop.Tests.Program;

/// <summary>Headless runs of the game program record their games; --replay plays one again and prints its line.</summary>
public sealed class RecordedRunTests : IDisposable
{
    private readonly string _dataDirectory = Directory.CreateTempSubdirectory("zentaro-recorded-").FullName;

    // Offline: the services' address refuses every request, as a replay has no services either.
    private const string Offline = "--Services:BaseAddress=http://127.0.0.1:9";

    private async Task<string> RecordAsync(params string[] args)
    {
        var run = await ProgramRun.RunAsync([.. args, "--headless", "--data-dir", _dataDirectory, Offline]);
        Assert.True(run.ExitCode == 0, run.Error);
        // Lines printed before the summary are dropped here. Trim comes first, or the final
        // newline would make the last piece empty.
        return run.Output.Trim().Split('\n')[^1];
    }

    [Theory]
    [InlineData("one game to its end", "--seed 42 --bot greedy")]
    [InlineData("two games with a try-again", "--seed 11 --bot random --games 2")]
    [InlineData("paused in the middle, stopped mid-game", "--frames 1500 --seed 42 --bot greedy --script pause:90@250;pause:1@520")]
    [InlineData("a daily round", "--daily 2026-12-24 --seed 4 --bot greedy")]
    [InlineData("a scripted player's swipes and clicks", "--seed 5 --frames 700 --script swipe:270,480>270,400@30;swipe:160,590>240,590@80;click:270,650@400")]
    [InlineData("keys down and up, and a quit", "--seed 3 --bot greedy --frames 900 --script key:f3@30;key:m@60;key:ctrl+q@700")]
    public async Task A_recorded_run_replayed_headless_prints_the_identical_line(string what, string args)
    {
        // Splitting on spaces keeps a script whole, because its steps are joined by semicolons
        // without spaces.
        string recorded = await RecordAsync(args.Split(' '));
        var line = JsonDocument.Parse(recorded).RootElement;
        string file = line.GetProperty("replayFile").GetString() ?? throw new Xunit.Sdk.XunitException(what + ": no replay file");
        // A rooted name would make Path.Combine below ignore the data directory.
        Assert.False(Path.IsPathRooted(file), file);

        var replayed = await ProgramRun.RunAsync(["--headless", "--replay", Path.Combine(_dataDirectory, file), "--data-dir", _dataDirectory]);
        Assert.True(replayed.ExitCode == 0, replayed.Error);
        Assert.Equal(recorded, replayed.Output.Trim());
    }

    [Fact]
    public async Task Every_game_of_a_long_run_keeps_a_file_of_its_own_that_replays_to_it()
    {
        string recorded = await RecordAsync("--seed", "8", "--bot", "greedy", "--games", "5", "--fps", "30");
        var kept = new ReplayLibrary(_dataDirectory).Games();
        Assert.Equal(5, kept.Count);

        // Each file plays back alone, the five side by side.
        var replays = await Task.WhenAll(kept.Select(f => ProgramRun.RunAsync(["--headless", "--replay", f, "--data-dir", _dataDirectory])));
        var scores = new List<long>();
        // Task.WhenAll keeps the order of its tasks, so replays[i] is the run of kept[i].
        for (int i = 0; i < kept.Count; i++)
        {
            var replay = ReplayFile.Read(kept[i]);
            // Game 1 alone has no Start; games 2 to 5 must each carry one.
            Assert.Equal(replay.Game == 1, replay.Start is null);
            Assert.True(replays[i].ExitCode == 0, replays[i].Error);
            var line = JsonDocument.Parse(replays[i].Output.Trim()).RootElement;
            Assert.Equal(replay.Score, line.GetProperty("score").GetInt64());
            Assert.Equal(replay.Game, line.GetProperty("games").GetInt32());
            scores.Add(replay.Score);
        }

        // The newest is the run's last game, which prints the run's own line; the others are games of their own.
        Assert.Equal(recorded, replays[0].Output.Trim());
        Assert.True(scores.Distinct().Count() > 1, "five games of a run should not all score the same");
        // The list runs newest first, so its last entry is game 1. The limit is three times that
        // file but at least 102,400 bytes: 20,000 bytes give 102,400, and 40,000 give 120,000.
        long first = new FileInfo(kept[^1]).Length;
        Assert.All(kept, f => Assert.InRange(new FileInfo(f).Length, 1, Math.Max(first * 3, 100 * 1024)));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
