using System.Runtime.InteropServices;
using Zentaro.Desktop.About;
using Zentaro.Desktop.Services;
using Zentaro.Desktop.Settings;
using Zentaro.Engine;
using Zentaro.Game.Menus;
using Zentaro.Game.SceneParts;

namespace Zentaro.Desktop;

/// <summary>
/// What every run of the program shares, made once the options and settings are known: the data folder (prepared,
/// or known to be unwritable), the log, the player's own settings and the live copy the window follows, the
/// signal handling and the memory report.
/// </summary>
internal sealed class RunContext : IDisposable
{
    private readonly FileLogSink? _logFile;
    private readonly MemoryReport? _memoryReport;

    private RunContext(CommandLine options, string dataDirectory, bool writable, UserSettings userSettings, FileLogSink? logFile)
    {
        Options = options;
        DataDirectory = dataDirectory;
        Writable = writable;
        UserSettings = userSettings;
        _logFile = logFile;
        // The player's own settings sit above appsettings.json and below the environment and the command line. A
        // value in it that cannot be used falls back alone; a malformed file is set aside.
        Settings = PlayerSettingsLoader.Load([.. options.SettingsArguments], userSettings);
        Live = new LiveSettings(Settings, writable ? userSettings : null,
            reducedMotionByDefault: !options.Headless && Settings.ReducedMotion is null && ReducedMotionPreference.FromDesktop(Environment.GetEnvironmentVariable));
        Shutdown = new Shutdown();
        _memoryReport = options.MemoryReportMinutes is { } minutes ? new MemoryReport(minutes) : null;
    }

    public CommandLine Options { get; }

    /// <summary>The settings the next run starts with (see <see cref="SettingsNow"/>).</summary>
    public GameSettings Settings { get; private set; }

    public string DataDirectory { get; }

    /// <summary>Whether the data folder can be written: else no log file, no local services, no new score.</summary>
    public bool Writable { get; }

    public UserSettings UserSettings { get; }

    public LiveSettings Live { get; }

    public Shutdown Shutdown { get; }

    /// <summary>
    /// Sends the log where it goes (standard error for warnings and errors, the log file for everything: standard
    /// output carries only the summary line or a benchmark's figures) and prepares the data folder.
    /// </summary>
    public static RunContext Open(CommandLine options, GameSettings settings, string dataDirectory)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(settings);
        Log.AddSink(new TextLogSink(Console.Error, LogLevel.Warning));
        // What happens before the log file opens (taking over an earlier version's folder, clearing interrupted
        // saves) is kept and written to the file after its first line.
        var beforeLogFile = new MemoryLogSink();
        Log.AddSink(beforeLogFile);
        if (options.DataDirectory is null && settings.DataDirectory is null)
            Desktop.DataDirectory.TakeOverOld(Desktop.DataDirectory.Old(Environment.GetEnvironmentVariable), dataDirectory);
        string? unwritable = Desktop.DataDirectory.Prepare(dataDirectory);
        if (unwritable is not null)
        {
            Log.Error($"The data folder {dataDirectory} cannot be written ({unwritable}): the game plays, but without its log file and local services, and keeps no new score.");
        }

        Log.RemoveSink(beforeLogFile);
        var logFile = unwritable is null ? OpenLogFile(dataDirectory) : null;
        AppDomain.CurrentDomain.UnhandledException += (_, e) => LogUnhandled(e.ExceptionObject, logFile);
        Log.Info($"Zentaro 3D {ProgramVersion.Text} on {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}, .NET {Environment.Version}); data directory {dataDirectory}; {(options.Headless ? "headless" : "window")} run, pid {Environment.ProcessId}.");
        foreach (var (level, message) in beforeLogFile.Lines) logFile?.Write(level, message);
        return new RunContext(options, dataDirectory, unwritable is null, UserSettings.Load(dataDirectory), logFile);
    }

    /// <summary>The settings as the player has left them: a new run starts with what the settings page changed in the last.</summary>
    public GameSettings SettingsNow() =>
        Settings = Writable ? PlayerSettingsLoader.Load([.. Options.SettingsArguments], UserSettings) : Settings;

    /// <summary>Binds the scene's settings pages to the live settings and the services.</summary>
    public void AttachSettings(GameSceneRefs game, ServiceClients? clients)
    {
        ArgumentNullException.ThrowIfNull(game);
        SettingsScreen.Attach(game.Parts.SettingsPage, Live, Settings, clients is null ? null : clients.ApplyPlayerSettings, game.Parts.SignIn);
    }

    /// <summary>The first-run hint shows until the player's first swipe, in this run or any earlier one.</summary>
    public void RememberSwipeHint(SwipeHint hint)
    {
        ArgumentNullException.ThrowIfNull(hint);
        hint.Seen = Settings.SwipeHintSeen;
        hint.Dismissed = () =>
        {
            try
            {
                UserSettings.Set(SettingsKeys.Key(GameOptions.Section, nameof(GameOptions.SwipeHintSeen)), true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The settings file cannot keep that the swipe hint was seen ({e.Message}); it shows again next time.");
            }
        };
    }

    /// <summary>The whole exception goes to the log file; standard error gets one line.</summary>
    public void LogUnhandled(Exception exception) => LogUnhandled(exception, _logFile);

    public void Dispose()
    {
        _memoryReport?.Dispose();
        Shutdown.Dispose();
        _logFile?.Dispose();
    }

    private static FileLogSink? OpenLogFile(string dataDirectory)
    {
        string path = Path.Combine(dataDirectory, "zentaro.log");
        try
        {
            var sink = FileLogSink.Open(path);
            Log.AddSink(sink);
            return sink;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The log file {path} cannot be opened ({e.Message}); the log goes to standard error only.");
            return null;
        }
    }

    private static void LogUnhandled(object exception, FileLogSink? logFile)
    {
        logFile?.Write(LogLevel.Error, $"Unhandled exception: {exception}");
        string what = exception is Exception e ? $"{e.GetType().Name}: {e.Message}" : $"{exception}";
        Log.Error($"The game stopped on an error: {what} (the log file has the details).");
    }
}
