using System.Text.Json;
using Zentaro.Desktop.Stats;
using Zentaro.Game.Menus;
using Zentaro.Game.Replays;
using Zentaro.Game.State;

namespace Zentaro.Desktop.Tests.Program;

/// <summary>
/// What a game's end writes (the score, the personal best, the replay, the stats row) is written on workers; a
/// process that exits in the frame the game ends still leaves all of it, and one file that cannot be written costs
/// that file alone, with one line.
/// </summary>
public sealed class GameEndFilesTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("zentaro-game-end-").FullName;

    // What is blocked, and what the lines after the game's end say (the replay is saved twice: at the end and at exit).
    // A folder in a file's place is kept aside whole and the file written; a file in the replays' folder's place is
    // left as it is and the replays go unsaved.
    public static TheoryData<string, string?> Blocked() => new()
    {
        { "nothing", null },
        { "replays", "Could not save the replay" },
        { StatsHistory.FileName, null },
        { PersonalBest.FileName, null },
    };

    [Theory]
    [MemberData(nameof(Blocked))]
    public async Task A_run_that_exits_as_its_game_ends_keeps_every_file_it_can_write(string blocked, string? said)
    {
        string data = Path.Combine(_root, "data");
        Directory.CreateDirectory(data);
        // A folder where a file belongs (or a file where the replays' folder belongs) cannot be written over.
        if (blocked == "replays") File.WriteAllText(Path.Combine(data, blocked), "not a folder");
        else if (blocked != "nothing") Directory.CreateDirectory(Path.Combine(data, blocked, "inside"));

        var run = await ProgramRun.RunAsync(["--headless", "--bot", "random", "--seed", "3", "--data-dir", data]);

        Assert.Equal(0, run.ExitCode);
        var line = JsonDocument.Parse(run.Output).RootElement;
        long score = line.GetProperty("score").GetInt64();
        Assert.True(score > 0, run.Output);
        Assert.Equal(score, GameDataRecord.Decode(File.ReadAllBytes(Path.Combine(data, "save.dat"))));
        Assert.Equal(1, line.GetProperty("leaderboardRows").GetInt32());
        var afterEnd = run.ErrorLines.SkipWhile(l => !l.Contains("Game Over prepare to write score", StringComparison.Ordinal)).Skip(1).ToArray();
        if (said is null) Assert.Empty(afterEnd);
        else
        {
            Assert.NotEmpty(afterEnd);
            Assert.All(afterEnd, l => Assert.Contains(said, l, StringComparison.Ordinal));
        }

        string? replayFile = line.GetProperty("replayFile").GetString();
        if (blocked == "replays")
        {
            Assert.Null(replayFile);
        }
        else
        {
            Assert.Equal(score, ReplayFile.Read(Path.Combine(data, replayFile!)).Score);
        }

        Assert.Equal(score, JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, PersonalBest.FileName))).RootElement.GetProperty("score").GetInt64());
        using (var history = StatsHistory.Open(data))
        {
            Assert.Equal([score], history.Last(5).Select(g => g.Score));
        }

        if (blocked is not ("nothing" or "replays"))
        {
            string aside = Assert.Single(Directory.GetDirectories(data, blocked + ".damaged-*"));
            Assert.True(Directory.Exists(Path.Combine(aside, "inside")));
        }
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);
}
