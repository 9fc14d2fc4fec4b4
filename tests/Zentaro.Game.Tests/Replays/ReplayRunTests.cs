/*
 * Each test records a game with RecordedRun, plays it through ReplayRunner and compares the two
 * board texts. The recorded text is a finished string, but BoardText reads the static Data, so the
 * replay's text has to be taken before anything else plays. The scene of an outcome belongs to the
 * test, which disposes it.
 */
using Zentaro.Game.Replays;
using Zentaro.Game.State;
using Zentaro.Tests;

namespace Zentaro.Game.Tests.Replays;

/// <summary>A recorded game played back in a fresh scene ends exactly where the recorded one ended.</summary>
[Collection("Game state")]
public sealed class ReplayRunTests
{
    [Theory]
    [InlineData(7, 1, false)]
    [InlineData(11, 2, false)]
    [InlineData(7, 1, true)]
    public void A_replay_played_headless_ends_like_the_recorded_game(int seed, int games, bool online)
    {
        var (replay, recorded) = RecordedRun.Play(seed, games, online);
        Assert.Equal(games, replay.Game);
        // A game without points would make the score comparison below pass for a replay that did
        // nothing.
        Assert.True(replay.Score > 0, "the scripted player should score");

        // Through the file, as the runner always gets it.
        var outcome = ReplayRunner.Run(ReplayFile.Read(ReplayFile.Write(replay), BuildIdentity.Current));
        try
        {
            Assert.Equal(recorded, RecordedRun.BoardText(outcome.Game));
            Assert.Equal(replay.Score, outcome.Score);
            Assert.Equal(games, outcome.Games);
            Assert.Equal(0, outcome.Game.Scene.ExceptionCount);
        }
        finally
        {
            outcome.Game.Scene.Dispose();
        }
    }

    [Fact]
    public void A_game_paused_in_the_middle_replays_with_its_pause()
    {
        // Paused while pieces fall and tokens fly, and the player's touches during the pause are lost, as they were.
        var (replay, recorded) = RecordedRun.Play(7, perFrame: (scene, frame) =>
        {
            // The callback runs before its frame, so frames 300 to 419 are paused, which is 120,
            // and frame 1200 alone is one more.
            if (frame is 300 or 1200) scene.Pause();
            if (frame is 420 or 1201) scene.Resume();
        });
        Assert.Contains(replay.Events, e => e.Kind == ReplayEventKind.Pause);
        var outcome = ReplayRunner.Run(ReplayFile.Read(ReplayFile.Write(replay)));
        try
        {
            Assert.Equal(recorded, RecordedRun.BoardText(outcome.Game));
            // The scene's FrameCount leaves out paused frames while replay.Frames counts them,
            // hence the difference of 120 + 1 = 121.
            Assert.Equal(replay.Frames - 121, outcome.Game.Scene.Time.FrameCount);
        }
        finally
        {
            outcome.Game.Scene.Dispose();
        }
    }

    [Fact]
    public void The_online_parts_draw_from_the_random_source_so_a_replay_builds_the_scene_it_was_recorded_in()
    {
        var (replay, recorded) = RecordedRun.Play(7, online: true);
        // Only the flag is changed; seed and events stay the same. A different board therefore
        // shows that the online parts shift the random sequence, and that the flag must be kept in
        // the file.
        var outcome = ReplayRunner.Run(replay with { OnlineScene = false });
        try
        {
            Assert.NotEqual(recorded, RecordedRun.BoardText(outcome.Game));
        }
        finally
        {
            outcome.Game.Scene.Dispose();
        }
    }

    [Fact]
    public void A_replay_never_writes_the_players_score_file()
    {
        var (replay, _) = RecordedRun.Play(7);
        using var player = new TempDirectory();
        // Set after the recording, because Play points this path at a temporary folder of its own.
        // From here on only the replay could write save.dat.
        GamePaths.PersistentDataPath = player.Path;
        ReplayRunner.Run(replay).Game.Scene.Dispose();
        Assert.False(File.Exists(player.File("save.dat")));
    }
}
