namespace Zentaro.Game;

/// <summary>Where the game keeps its files; the host sets it before the scene starts.</summary>
public static class GamePaths
{
    /// <summary>
    /// The persistent data directory, without a trailing separator. Defaults to the per-user application data
    /// folder plus "Zentaro"; the host moves it (its data-directory setting, and every test).
    /// </summary>
    public static string PersistentDataPath { get; set; } = DefaultPersistentDataPath;

    /// <summary>The per-user application data folder plus "Zentaro".</summary>
    public static string DefaultPersistentDataPath =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Zentaro");
}
