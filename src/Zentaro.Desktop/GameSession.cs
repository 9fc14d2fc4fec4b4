using Zentaro.Engine;
using Zentaro.Engine.Audio;
using Zentaro.Game;

namespace Zentaro.Desktop;

/// <summary>Builds a game scene with everything the program runs: state, log, data directory and scene parts.</summary>
internal static class GameSession
{
    public static string DefaultDataDirectory =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create), "Zentaro");

    /// <summary>Sets up the log, the data directory and the state record, then builds the scene.</summary>
    public static GameSceneRefs Create(int seed, string dataDirectory, IAudioBackend? audio, ScreenArea screen)
    {
        Directory.CreateDirectory(dataDirectory);
        GamePaths.PersistentDataPath = dataDirectory;
        Data.Initialise(screen);
        GameStats.Reset();
        var scene = new Scene(seed, audio);
        return GameSceneBuilder.Build(scene);
    }
}
