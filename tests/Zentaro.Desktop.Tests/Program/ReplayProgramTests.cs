/*
 * Drives the game program as a child process and checks its exit code, its output and the files it
 * leaves in a temporary data directory. The tests build their own ProcessStartInfo where they need
 * standard input or both streams by hand; one records its game through ProgramRun. Wherever a
 * child is started directly, both output pipes are read while it runs, and the exit code is looked
 * at only after WaitForExitAsync.
 */
using System.Text.Json;
using Zentaro.Game.Replays;

namespace Zentaro.Desktop.Tests.Program;

/// <summary>The game program with replays: a bad file refused, a daily replay checked by the program as its services' worker, a daily game ranked.</summary>
public sealed class ReplayProgramTests : IDisposable
{
    private readonly string _dataDirectory = Directory.CreateTempSubdirectory("zentaro-replay-program-").FullName;

    [Fact]
    public async Task The_program_refuses_a_bad_replay_with_exit_code_2()
    {
        string bad = Path.Combine(_dataDirectory, "bad.zrpl");
        // The file holds these four bytes and nothing more, so reading fails inside the header.
        File.WriteAllBytes(bad, "ZRPL"u8.ToArray());
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Zentaro.Desktop.dll"), "--headless", "--replay", bad, "--data-dir", _dataDirectory }) start.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(start)!;
        // Reading standard error starts before standard output is awaited. Otherwise a child that
        // filled the error pipe would block, and the wait for its output would not end.
        var stderr = p.StandardError.ReadToEndAsync();
        string stdout = await p.StandardOutput.ReadToEndAsync();
        await p.WaitForExitAsync();
        Assert.Equal(2, p.ExitCode);
        Assert.Equal("", stdout);
        // The whole message is compared, path included; TrimEnd takes off only the line ending.
        Assert.Equal($"Cannot play the replay '{bad}': it is truncated (the header is cut short).", (await stderr).TrimEnd());
    }

    [Fact]
    public async Task The_game_program_plays_a_daily_replay_back_as_the_worker_of_its_local_services()
    {
        // A self-contained game has no server program beside it: its services start the game itself to check a replay.
        var played = await ProgramRun.RunAsync(["--headless", "--daily", "2026-12-24", "--seed", "4", "--bot", "greedy", "--data-dir", _dataDirectory]);
        Assert.True(played.ExitCode == 0, played.Error);
        // The summary is the last line, and its replayFile is relative to the data directory.
        var line = JsonDocument.Parse(played.Output.TrimEnd().Split('\n')[^1]).RootElement;
        byte[] replay = File.ReadAllBytes(Path.Combine(_dataDirectory, line.GetProperty("replayFile").GetString()!));
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Zentaro.Desktop.dll"), "--verify-replay" }) start.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(start)!;
        // Both readers start before the replay is written, so the child cannot stall on a full
        // output pipe while this side is still sending.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // The replay is binary, so it goes to the base stream, past the writer's text encoding.
        await p.StandardInput.BaseStream.WriteAsync(replay);
        // Closing the pipe gives the child its end of input; without it, a child reading to the
        // end would wait on.
        p.StandardInput.Close();
        await p.WaitForExitAsync();

        Assert.True(p.ExitCode == 0, await stderr);
        // The worker's line must repeat the score, games and frames that the recorded run reported
        // for itself.
        Assert.Equal($"score {line.GetProperty("score").GetInt64()} games {line.GetProperty("games").GetInt32()} frames {line.GetProperty("frames").GetInt64()}", (await stdout).Trim());
    }

    [Fact]
    public async Task A_daily_game_is_sent_with_its_replay_and_the_services_check_and_rank_it()
    {
        // The real program with its embedded services: the game ends, is sent, played back by the server's worker.
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Zentaro.Desktop.dll"), "--headless", "--daily", "today", "--seed", "3", "--bot", "random", "--data-dir", _dataDirectory }) start.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(start)!;
        var stderr = p.StandardError.ReadToEndAsync();
        string stdout = await p.StandardOutput.ReadToEndAsync();
        await p.WaitForExitAsync();
        Assert.True(p.ExitCode == 0, await stderr);
        var line = JsonDocument.Parse(stdout.TrimEnd().Split('\n')[^1]).RootElement;
        long score = line.GetProperty("score").GetInt64();

        string log = File.ReadAllText(Path.Combine(_dataDirectory, "zentaro.log"));
        // The score is expected as its own best and as rank 1 of 1, which holds only while no
        // other result for the day is stored.
        Assert.Contains($"Daily {DailyRound.Format(DailyRound.TodayUtc)}: {score} points; best {score}, rank 1 of 1.", log);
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
