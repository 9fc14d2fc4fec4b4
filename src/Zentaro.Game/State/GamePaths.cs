namespace Zentaro.Game.State;

/// <summary>Where the game keeps its files; the host sets it before the scene starts.</summary>
public static class GamePaths
{
    private const string AppFolder = "Zentaro";

    private static string? _persistentDataPath;

    /// <summary>
    /// The persistent data directory, without a trailing separator. Defaults to <see cref="DefaultPersistentDataPath"/>;
    /// the host moves it (its data-directory setting, and every test).
    /// </summary>
    /// <exception cref="InvalidOperationException">Read before it was set where no home folder is known.</exception>
    public static string PersistentDataPath
    {
        get => _persistentDataPath ??= DefaultPersistentDataPath
            ?? throw new InvalidOperationException("No home folder is known (HOME is not set), so there is no default data folder; the host must set one.");
        set => _persistentDataPath = value;
    }

    /// <summary>The platform's folder for application data plus "Zentaro", or null when the home folder is unknown.</summary>
    public static string? DefaultPersistentDataPath => DefaultFor(Environment.GetEnvironmentVariable);

    /// <summary>
    /// The platform's folder for application data plus "Zentaro", with <paramref name="environment"/> as the
    /// environment: $XDG_DATA_HOME or ~/.local/share on Linux, the local application data folder on Windows,
    /// ~/Library/Application Support on macOS. Null when the home folder is unknown; never the current folder.
    /// </summary>
    public static string? DefaultFor(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (OperatingSystem.IsWindows())
        {
            string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            return local.Length == 0 ? null : Path.Combine(local, AppFolder);
        }

        string? home = environment("HOME");
        bool hasHome = !string.IsNullOrEmpty(home) && Path.IsPathFullyQualified(home);
        if (OperatingSystem.IsMacOS()) return hasHome ? Path.Combine(home!, "Library", "Application Support", AppFolder) : null;
        // The XDG rules: a relative XDG_DATA_HOME is invalid and ignored; a valid one needs no home folder.
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, AppFolder);
        return hasHome ? Path.Combine(home!, ".local", "share", AppFolder) : null;
    }
}
