using Zentaro.Desktop.Settings;
using Zentaro.Engine;
using Zentaro.Game.State;

namespace Zentaro.Desktop;

/// <summary>
/// Where the game keeps what it writes: --data-dir, else the DataDirectory setting, else the platform's folder for
/// application data plus "Zentaro" ($XDG_DATA_HOME or ~/.local/share on Linux, the local application data folder on
/// Windows, Application Support on macOS). Never the current folder.
/// </summary>
public static class DataDirectory
{
    private const string AppFolder = "Zentaro";

    /// <summary>The data directory for a run, as a full path; throws <see cref="UsageException"/> when it cannot be one.</summary>
    public static string Resolve(CommandLine options, GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(settings);
        if (options.DataDirectory is { } given) return Check(given, "--data-dir");
        if (settings.DataDirectory is { } set) return Check(set, "the setting DataDirectory");
        return Default(Environment.GetEnvironmentVariable) ?? throw new UsageException(
            "No home folder is known (HOME is not set), so there is no default data folder: give one with --data-dir DIR (or set XDG_DATA_HOME).");
    }

    /// <summary>The platform's default, or null when the home folder is unknown (the game's own default).</summary>
    public static string? Default(Func<string, string?> environment) => GamePaths.DefaultFor(environment);

    /// <summary>
    /// The folder earlier versions used: the roaming application data folder plus "Zentaro" (on Linux and macOS
    /// ~/.config/Zentaro), or null when the home folder is unknown.
    /// </summary>
    public static string? Old(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (OperatingSystem.IsWindows())
        {
            string roaming = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            return roaming.Length == 0 ? null : Path.Combine(roaming, AppFolder);
        }

        string? home = environment("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home)) return null;
        string? xdg = environment("XDG_CONFIG_HOME");
        string configHome = !string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg) ? xdg : Path.Combine(home, ".config");
        return Path.Combine(configHome, AppFolder);
    }

    /// <summary>
    /// Copies the files of the old default folder into a new default folder that has no score file yet, once: when
    /// the old one holds a score file. Nothing is removed from the old folder. Returns true when it copied.
    /// </summary>
    public static bool TakeOverOld(string? oldDirectory, string directory)
    {
        if (oldDirectory is null || PathsEqual(oldDirectory, directory)) return false;
        string oldScore = Path.Combine(oldDirectory, "save.dat");
        if (!File.Exists(oldScore) || Path.Exists(Path.Combine(directory, "save.dat"))) return false;
        try
        {
            Directory.CreateDirectory(directory);
            foreach (string file in Directory.EnumerateFiles(oldDirectory))
            {
                string target = Path.Combine(directory, Path.GetFileName(file));
                // Only regular files: copying a pipe would wait for a writer, a device would never end.
                if (!Path.Exists(target) && SmallFile.WhyUnusable(file) is null && new FileInfo(file).Length > 0) File.Copy(file, target);
            }

            Log.Info($"Took over the data of an earlier version from {oldDirectory} (left in place there).");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not take over the data of an earlier version from {oldDirectory}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Creates the folder if needed, makes sure it takes a write, and clears what interrupted saves left there.
    /// Returns null when it can be used, else why not (a read-only or full disk, no access).
    /// </summary>
    public static string? Prepare(string directory)
    {
        try
        {
            Directory.CreateDirectory(directory);
            // A small write that reaches the disk: creating a file alone succeeds on a full disk.
            string probe = Path.Combine(directory, $".write-check-{Environment.ProcessId}.tmp");
            try
            {
                using (var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
                {
                    stream.Write(new byte[4096]);
                    stream.Flush(flushToDisk: true);
                }
            }
            finally
            {
                File.Delete(probe);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }

        int removed = AtomicFile.RemoveLeftovers(directory);
        if (removed > 0) Log.Info($"Removed {removed} temporary file(s) of interrupted saves from {directory}.");
        return null;
    }

    private static string Check(string path, string source)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new UsageException($"{source} is empty: it takes the path of a folder.");
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new UsageException($"{source} '{SettingsException.Escape(path)}' is not a usable path: {e.Message}");
        }

        if (File.Exists(full)) throw new UsageException($"{source} '{full}' is a file: it takes the path of a folder.");
        return full;
    }

    private static bool PathsEqual(string a, string b) =>
        string.Equals(Path.GetFullPath(a).TrimEnd(Path.DirectorySeparatorChar), Path.GetFullPath(b).TrimEnd(Path.DirectorySeparatorChar),
            OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase);
}
