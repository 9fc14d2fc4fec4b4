/*
 * Plays games inside the test process, without a window, and checks the JSON line they give and
 * how unplayable replays are refused. Record takes its options through the real command line
 * parser and leaves a replay file in the temporary data directory, named by the line's replayFile.
 * Replay runs a file against that same directory and returns its exit code and both outputs. The
 * bad-file test records one good game and derives most of its broken files from those bytes.
 */
using System.Text.Json;
using Zentaro.Game.Replays;
using Zentaro.Game.State;

namespace Zentaro.Desktop.Tests.Replays;

/// <summary>A headless run records its games; --replay plays one again and prints the run's line.</summary>
[Collection(InProcessCollection.Name)]
public sealed class HeadlessReplayTests : IDisposable
{
    private readonly string _dataDirectory = Directory.CreateTempSubdirectory("zentaro-replay-").FullName;

    /// <summary>
    /// The scene is disposed even when the run throws; only the JSON line and the files in the data
    /// directory outlive the call.
    /// </summary>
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

    /// <summary>
    /// Trailing newlines are trimmed, so a refusal that prints one line compares as exactly one
    /// line.
    /// </summary>
    private (int Code, string Output, string Error) Replay(string file)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        int code = Zentaro.Desktop.Headless.HeadlessReplay.Run(file, _dataDirectory, output, error);
        return (code, output.ToString().TrimEnd(), error.ToString().TrimEnd());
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
        // The property has to be there with a JSON null: GetProperty would throw if a classic run
        // left it out.
        Assert.Equal(JsonValueKind.Null, classic.GetProperty("dailyDate").ValueKind);
    }

    /// <summary>
    /// February 30 is no date, and --replay comes without its file. ThrowsAny also accepts types
    /// derived from ArgumentException.
    /// </summary>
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
        // Changes a single bit and keeps the length, so the checksum is what must give this file
        // away, not truncation.
        flipped[^5] ^= 1;
        byte[] otherVersion = (byte[])bytes.Clone();
        // Only this byte changes and no checksum is recomputed, yet the answer must name version 9
        // and not corruption.
        otherVersion[4] = 9;
        // The build case is written anew through ReplayFile.Write, so just its Build differs from
        // the good recording. The missing file is never created, and the huge one is a single byte
        // over the limit.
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
            // A stack trace or a second message would split into more than one entry.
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
