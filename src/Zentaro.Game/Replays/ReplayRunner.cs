using Zentaro.Game.SceneParts;
using Zentaro.Game.State;

namespace Zentaro.Game.Replays;

/// <summary>What a replay played headless came to.</summary>
/// <param name="Game">The scene after the last recorded frame (the caller disposes it).</param>
/// <param name="Score">The score after the last recorded frame.</param>
/// <param name="Games">Games that ended.</param>
/// <param name="Swipes">Touches that ended.</param>
/// <param name="PointsLandedThisGame">Points tokens landed since the last try-again.</param>
public sealed record ReplayOutcome(GameSceneRefs Game, long Score, int Games, int Swipes, int PointsLandedThisGame);

/// <summary>Plays a replay with no window, no sound and no network, as fast as it can.</summary>
public static class ReplayRunner
{
    /// <summary>
    /// Plays every recorded frame in a fresh scene. The game state is process-wide, so one replay plays at a time
    /// in a process; <paramref name="cancel"/> is looked at every 60 frames.
    /// </summary>
    public static ReplayOutcome Run(Replay replay, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var folder = Directory.CreateTempSubdirectory("zentaro-replay-");
        try
        {
            var game = ReplayScene.Build(replay, folder.FullName);
            try
            {
                var player = new ReplayPlayer(replay, game);
                while (!player.Finished)
                {
                    if (player.Frame % 60 == 0) cancel.ThrowIfCancellationRequested();
                    float step = player.BeforeFrame();
                    game.Scene.RunFrame(step);
                    player.AfterFrame();
                }

                return new ReplayOutcome(game, Data.CurrentScore, player.Games, player.Swipes, player.PointsLandedThisGame);
            }
            catch
            {
                game.Scene.Dispose();
                throw;
            }
        }
        finally
        {
            // The replayed game's score and best go to the scratch folder on workers: let them land first.
            WriteQueue.WaitAll();
            try
            {
                folder.Delete(recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
