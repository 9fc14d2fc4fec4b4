namespace Zentaro.Server;

/// <summary>Where the standalone server keeps its SQLite file when no path is set: the state folder systemd made
/// for the service (STATE_DIRECTORY), else the user's data folder ($XDG_DATA_HOME, or ~/.local/share, or the
/// local application data folder elsewhere) under Zentaro-Server. Never the current folder, which may be the
/// source tree or a folder the service cannot write.</summary>
internal static class DataFolder
{
    public const string DatabaseFileName = "zentaro-services.db";

    private const string Name = "Zentaro-Server";

    /// <summary>The default database file's full path.</summary>
    public static string DefaultDatabasePath() => Path.Combine(Folder(), DatabaseFileName);

    private static string Folder()
    {
        // systemd's StateDirectory= names the folders it made, separated by colons when there are several.
        if (Absolute(Environment.GetEnvironmentVariable("STATE_DIRECTORY")?.Split(':')[0]) is { } state)
        {
            return state;
        }

        // The XDG base directories are only taken when absolute.
        if (Absolute(Environment.GetEnvironmentVariable("XDG_DATA_HOME")) is { } data)
        {
            return Path.Combine(data, Name);
        }

        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return Path.Combine(local.Length > 0 ? local : Path.GetTempPath(), Name);
    }

    private static string? Absolute(string? path) => !string.IsNullOrWhiteSpace(path) && Path.IsPathRooted(path) ? path : null;
}
