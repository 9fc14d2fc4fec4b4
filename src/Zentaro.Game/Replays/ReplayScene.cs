using Zentaro.Engine;
using Zentaro.Engine.Audio;
using Zentaro.Game.Menus;
using Zentaro.Game.Platform;
using Zentaro.Game.SceneParts;
using Zentaro.Game.State;

namespace Zentaro.Game.Replays;

/// <summary>Builds the scene a replay plays in: the recorded one, with no network and a data directory of its own.</summary>
public static class ReplayScene
{
    /// <summary>The screen area the hosts give the game state.</summary>
    public static readonly ScreenArea Screen = new(0, 0, 540, 960);

    /// <summary>
    /// Sets the game state up as the recording run had it at its start and builds the scene with the recorded seed,
    /// with the online parts on offline services when the recording had them; a game that began after another is
    /// then set to the point it began at (<see cref="Replay.Start"/>). The score file goes to
    /// <paramref name="dataDirectory"/>, never to the player's.
    /// </summary>
    public static GameSceneRefs Build(Replay replay, string dataDirectory, IAudioBackend? audio = null)
    {
        ArgumentNullException.ThrowIfNull(replay);
        Directory.CreateDirectory(dataDirectory);
        GamePaths.PersistentDataPath = dataDirectory;
        Data.Initialise(Screen);
        // The stored score is not in the replay's folder: the score display shows what the player had.
        Data.HighScore = replay.Environment.HighScoreAtStart;
        var game = GameSceneBuilder.Build(new Scene(replay.Seed, audio), replay.OnlineScene ? OfflineServices.Create() : null);
        game.Scene.FindComponent<ModeChoice>()?.SetRun(replay.Mode, replay.DailyDate);
        replay.Start?.Apply(game);
        return game;
    }
}
