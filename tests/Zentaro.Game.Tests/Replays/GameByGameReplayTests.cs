using Zentaro.Game.Replays;

namespace Zentaro.Game.Tests.Replays;

/// <summary>
/// A run keeps a replay of each game: the game alone, from the point it began at, which plays back to exactly the
/// game recorded however many games came before it.
/// </summary>
[Collection("Game state")]
public sealed class GameByGameReplayTests
{
    [Theory]
    // Try-again a little after the end (fragments and tokens of the last game still in the air), at once, and late.
    [InlineData(11, 4, 45)]
    [InlineData(23, 3, 1)]
    [InlineData(5, 3, 200)]
    public void Every_game_of_a_run_replays_from_its_own_file_to_the_game_recorded(int seed, int games, int tryAgainAfter)
    {
        var run = RecordedRun.PlayGames(seed, games, online: true, tryAgainAfter: tryAgainAfter);
        Assert.Equal(games, run.Count);
        for (int k = 0; k < games; k++)
        {
            var (replay, recorded, _) = run[k];
            Assert.Equal(k + 1, replay.Game);
            Assert.Equal(k == 0, replay.Start is null);
            var outcome = ReplayRunner.Run(ReplayFile.Read(ReplayFile.Write(replay), BuildIdentity.Current));
            try
            {
                Assert.Equal(recorded, RecordedRun.BoardText(outcome.Game));
                Assert.Equal(replay.Score, outcome.Score);
                Assert.Equal(k + 1, outcome.Games);
                Assert.Equal(0, outcome.Game.Scene.ExceptionCount);
            }
            finally
            {
                outcome.Game.Scene.Dispose();
            }
        }
    }

    [Fact]
    public void The_recording_holds_the_game_being_played_only()
    {
        var run = RecordedRun.PlayGames(31, 5);
        foreach (var (replay, _, held) in run)
        {
            // What the recorder holds at a game's end is that game's events, not the run's.
            Assert.Equal(replay.Events.Count, held);
            Assert.True(replay.Frames < 60 * 60 * 4, $"game {replay.Game} holds {replay.Frames} frames");
        }

        Assert.True(run[^1].EventsHeld < run.Sum(g => g.Replay.Events.Count) / 2, "the last game's events should be a share of the run's");
        // Each file stays the size of one game.
        int first = ReplayFile.Write(run[0].Replay).Length;
        Assert.All(run, g => Assert.InRange(ReplayFile.Write(g.Replay).Length, 1, first * 3));
    }

    [Fact]
    public void A_file_that_holds_a_whole_run_of_the_first_format_still_plays()
    {
        // Two games of a headless run with the greedy bot at 6 frames a second, recorded in format version 1.
        byte[] file = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Replays", "Fixtures", "whole-run-two-games.zrpl"));
        Assert.Equal(ReplayFile.WholeRunVersion, BitConverter.ToUInt16(file, 4));
        var replay = ReplayFile.Read(file);
        Assert.Null(replay.Start);
        Assert.Equal(2, replay.Game);
        var outcome = ReplayRunner.Run(replay);
        try
        {
            Assert.Equal(2, outcome.Games);
            Assert.Equal(replay.Score, outcome.Score);
            Assert.Equal(replay.Frames, outcome.Game.Scene.Time.RealFrameCount);
        }
        finally
        {
            outcome.Game.Scene.Dispose();
        }
    }

    [Fact]
    public void A_game_start_reads_back_exactly_as_written()
    {
        var replay = RecordedRun.PlayGames(11, 2)[1].Replay;
        Assert.NotNull(replay.Start);
        byte[] written = ReplayFile.Write(replay);
        var back = ReplayFile.Read(written, BuildIdentity.Current);
        Assert.Equal(written, ReplayFile.Write(back));
        Assert.Equal(replay.Start.Random, back.Start!.Random);
        Assert.Equal(replay.Start.Cubes, back.Start.Cubes);
        Assert.Equal(replay.Start.Tokens, back.Start.Tokens);
        Assert.Equal(replay.Start.Time, back.Start.Time);
    }
}
