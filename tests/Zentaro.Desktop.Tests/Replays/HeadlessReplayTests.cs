using System.Text.Json;
using Zentaro.Game.Replays;
using Zentaro.Game.State;

namespace Zentaro.Desktop.Tests.Replays;

/// <summary>A headless run records its games; --replay plays one again and prints the run's line.</summary>
[Collection(InProcessCollection.Name)]
public sealed class HeadlessReplayTests : IDisposable
{
    private readonly string _dataDirectory = Directory.CreateTempSubdirectory("zentaro-replay-").FullName;

    private string Record(params string[] args)
    {
        var options = CommandLine.Parse([.. args, "--headless", "--data-dir", _dataDirectory]);
        var game = GameSession.CreateOffline(options.RunSeed, _dataDirectory, audio: null, new ScreenArea(0, 0, 540, 960));
        try
        {
            return GameRun.Headless(game, options).PlayHeadless();
        }
        finally
        {
            game.Scene.Dispose();
        }
    }

    private (int Code, string Output, string Error) Replay(string file)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        int code = Zentaro.Desktop.Headless.HeadlessReplay.Run(file, _dataDirectory, output, error);
        return (code, output.ToString().TrimEnd(), error.ToString().TrimEnd());
    }

    [Theory]
    [InlineData("one game to its end", "--seed 42 --bot greedy")]
    [InlineData("two games with a try-again", "--seed 11 --bot random --games 2")]
    [InlineData("paused in the middle, stopped mid-game", "--frames 1500 --seed 42 --bot greedy --script pause:90@250;pause:1@520")]
    [InlineData("a daily round", "--daily 2026-12-24 --seed 4 --bot greedy")]
    [InlineData("a scripted player's swipes and clicks", "--seed 5 --frames 700 --script swipe:270,480>270,400@30;swipe:160,590>240,590@80;click:270,650@400")]
    [InlineData("keys down and up, and a quit", "--seed 3 --bot greedy --frames 900 --script key:f3@30;key:m@60;key:ctrl+q@700")]
    public void A_recorded_run_replayed_headless_prints_the_identical_line(string what, string args)
    {
        string recorded = Record(args.Split(' '));
        var line = JsonDocument.Parse(recorded).RootElement;
        string file = line.GetProperty("replayFile").GetString() ?? throw new Xunit.Sdk.XunitException(what + ": no replay file");
        Assert.False(Path.IsPathRooted(file), file);

        var (code, output, error) = Replay(Path.Combine(_dataDirectory, file));
        Assert.True(code == 0, error);
        Assert.Equal(recorded, output);
    }

    [Fact]
    public void Every_game_of_a_long_run_keeps_a_file_of_its_own_that_replays_to_it()
    {
        string recorded = Record("--seed", "8", "--bot", "greedy", "--games", "5", "--fps", "30");
        var kept = new ReplayLibrary(_dataDirectory).Games();
        Assert.Equal(5, kept.Count);
        var scores = new List<long>();
        foreach (string file in kept)
        {
            var replay = ReplayFile.Read(file);
            Assert.Equal(replay.Game == 1, replay.Start is null);
            var (code, output, error) = Replay(file);
            Assert.True(code == 0, error);
            var line = JsonDocument.Parse(output).RootElement;
            Assert.Equal(replay.Score, line.GetProperty("score").GetInt64());
            Assert.Equal(replay.Game, line.GetProperty("games").GetInt32());
            scores.Add(replay.Score);
        }

        // The newest is the run's last game, which prints the run's own line; the others are games of their own.
        var (_, last, _) = Replay(kept[0]);
        Assert.Equal(recorded, last);
        Assert.True(scores.Distinct().Count() > 1, "five games of a run should not all score the same");
        long first = new FileInfo(kept[^1]).Length;
        Assert.All(kept, f => Assert.InRange(new FileInfo(f).Length, 1, Math.Max(first * 3, 100 * 1024)));
    }

    [Fact]
    public void A_daily_run_names_its_day_and_plays_the_days_seed()
    {
        var line = JsonDocument.Parse(Record("--daily", "2026-12-24", "--frames", "120")).RootElement;
        Assert.Equal("daily", line.GetProperty("mode").GetString());
        Assert.Equal("2026-12-24", line.GetProperty("dailyDate").GetString());
        Assert.Equal(DailyRound.SeedOf(new DateOnly(2026, 12, 24)), line.GetProperty("seed").GetInt32());

        var classic = JsonDocument.Parse(Record("--seed", "3", "--frames", "120")).RootElement;
        Assert.Equal("classic", classic.GetProperty("mode").GetString());
        Assert.Equal(JsonValueKind.Null, classic.GetProperty("dailyDate").ValueKind);
    }

    [Theory]
    [InlineData("--daily 2026-02-30")]
    [InlineData("--replay")]
    public void Bad_daily_and_replay_options_are_refused(string args) =>
        Assert.ThrowsAny<ArgumentException>(() => CommandLine.Parse(args.Split(' ')));

    [Fact]
    public void A_bad_replay_file_gives_one_line_and_exit_code_2()
    {
        string recorded = Record("--seed", "42", "--frames", "600", "--bot", "greedy");
        string good = Path.Combine(_dataDirectory, JsonDocument.Parse(recorded).RootElement.GetProperty("replayFile").GetString()!);
        byte[] bytes = File.ReadAllBytes(good);
        string Bad(string name, byte[] content)
        {
            string path = Path.Combine(_dataDirectory, name);
            File.WriteAllBytes(path, content);
            return path;
        }

        byte[] flipped = (byte[])bytes.Clone();
        flipped[^5] ^= 1;
        byte[] otherVersion = (byte[])bytes.Clone();
        otherVersion[4] = 9;
        var cases = new (string File, string Says)[]
        {
            (Bad("cut.zrpl", bytes[..(bytes.Length / 2)]), "it is truncated"),
            (Bad("flipped.zrpl", flipped), "it is corrupted (the checksum does not match)"),
            (Bad("version.zrpl", otherVersion), "it is in replay format version 9; this build reads versions 1 and 2"),
            (Bad("build.zrpl", ReplayFile.Write(ReplayFile.Read(bytes) with { Build = "game 0000000000000000; .NET 9.0.1; win-x64" })), "it was recorded by another build"),
            (Path.Combine(_dataDirectory, "missing.zrpl"), "Could not find file"),
            (Bad("huge.zrpl", new byte[ReplayFile.MaxBytes + 1]), $"more than the replay of a game of 60 minutes can take ({ReplayFile.MaxBytes})"),
        };
        foreach (var (file, says) in cases)
        {
            var (code, output, error) = Replay(file);
            Assert.Equal(2, code);
            Assert.Equal("", output);
            Assert.Single(error.Split('\n'));
            Assert.Contains(says, error);
            Assert.Contains(Path.GetFileName(file), error);
        }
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
