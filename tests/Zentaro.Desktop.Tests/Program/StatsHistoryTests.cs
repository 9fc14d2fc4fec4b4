/*
 * Plays real games in child processes, then opens the stats history they wrote and compares it
 * with the JSON summaries they printed. RunAsync starts each process on the same temporary
 * directory and returns its summary. The history is opened only after the runs have ended, so the
 * tests see what was stored on disk and not what a process held in memory.
 */
using System.Text.Json;
using Zentaro.Desktop.Stats;
using Zentaro.Game.Replays;

namespace Zentaro.Desktop.Tests.Program;

/// <summary>Finished games of the game program go into the stats history in the data directory, across runs, and a damaged one is set aside.</summary>
public sealed class StatsHistoryTests : IDisposable
{
    private readonly string _dataDirectory = Directory.CreateTempSubdirectory("zentaro-stats-").FullName;

    private async Task<JsonElement> RunAsync(params string[] args)
    {
        var run = await ProgramRun.RunAsync([.. args, "--headless", "--data-dir", _dataDirectory]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        // Clone gives an element that does not depend on the lifetime of the parsed document.
        return JsonDocument.Parse(run.Output.Trim().Split('\n')[^1]).RootElement.Clone();
    }

    [Fact]
    public async Task Every_finished_game_is_kept_with_its_own_counts_and_the_history_survives_a_restart()
    {
        var first = await RunAsync("--seed", "11", "--bot", "random", "--games", "2");
        // This is a second process on the same directory, so its game must be added to the two
        // already there.
        var second = await RunAsync("--daily", "2026-12-24", "--seed", "4", "--bot", "greedy");

        using var history = StatsHistory.Open(_dataDirectory);
        var games = history.Last(10);
        Assert.Equal(3, games.Count);
        // Last lists the oldest game first. The summary's score is that of the run's last game,
        // hence index 1 and not 0.
        Assert.Equal(first.GetProperty("score").GetInt64(), games[1].Score);
        Assert.Equal(second.GetProperty("score").GetInt64(), games[2].Score);
        Assert.Equal((GameMode.Daily, new DateOnly(2026, 12, 24)), (games[2].Mode, games[2].DailyDate!.Value));
        foreach (var g in games)
        {
            Assert.Equal(g.ColourBursts, g.ColourBurstsByFace.Sum());
            Assert.InRange(g.Seconds, 60, 3600);
            Assert.True(g.Swipes > 0 && g.ColourBursts > 0);
        }

        // Each game's length is its own: the two games of the first run last no longer than the run.
        Assert.InRange(games[0].Seconds + games[1].Seconds, 120, (first.GetProperty("frames").GetInt64() / 60.0) + 1);
        // Each game's counts are its own: together they make the run's totals.
        Assert.Equal(first.GetProperty("colourCubes").GetInt32(), games[0].ColourBursts + games[1].ColourBursts);
        var (count, best, average, byFace) = history.Summary();
        Assert.Equal(3, count);
        Assert.Equal(games.Max(g => g.Score), best);
        // The averages are compared to six decimal places, as they are floating-point numbers
        // computed separately.
        Assert.Equal(games.Average(g => g.Score), average, 6);
        Assert.Equal(games.Sum(g => g.ColourBursts), byFace.Sum());
        Assert.Equal(2, history.Last(2).Count);
        // Record equality compares a collection member by reference, so two separate reads would
        // differ there. It is emptied on both sides here and compared by content in the next
        // check.
        Assert.Equal(games[2] with { ColourBurstsByFace = [] }, history.Last(1)[0] with { ColourBurstsByFace = [] });
        Assert.Equal(games[2].ColourBurstsByFace, history.Last(1)[0].ColourBurstsByFace);
    }

    [Fact]
    public async Task A_damaged_history_is_set_aside_whole_and_a_new_one_started()
    {
        string path = Path.Combine(_dataDirectory, StatsHistory.FileName);
        // The bytes are text followed by 4096 zeros, written before the program first opens its
        // history.
        byte[] junk = [.. "not a database at all, but the player's file"u8, .. new byte[4096]];
        File.WriteAllBytes(path, junk);

        await RunAsync("--seed", "3", "--bot", "random");

        string aside = Assert.Single(Directory.GetFiles(_dataDirectory, StatsHistory.FileName + ".damaged-*"));
        Assert.Equal(junk, File.ReadAllBytes(aside));
        using var history = StatsHistory.Open(_dataDirectory);
        // Only the game just played is in the new history; nothing is carried over from the
        // damaged file.
        Assert.Single(history.Last(10));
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
