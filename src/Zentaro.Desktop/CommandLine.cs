using System.Globalization;
using System.Text;
using Zentaro.Desktop.Runs;

namespace Zentaro.Desktop;

/// <summary>
/// The program's own options. Each takes "--name value" or "--name=value"; any other argument that names a setting
/// ("--Section:Key=value", "--Section:Key value" or a top-level key such as "--DataDirectory") is left to the settings.
/// A bad argument throws <see cref="UsageException"/> with one line naming it and what is allowed.
/// </summary>
public sealed record CommandLine
{
    public bool Headless { get; init; }

    public long? Frames { get; init; }

    public double? Seconds { get; init; }

    public int Seed { get; init; } = Environment.TickCount;

    public bool SeedGiven { get; init; }

    public double Fps { get; init; } = 60;

    public string? DataDirectory { get; init; }

    public BotKind Bot { get; init; } = BotKind.None;

    public int Games { get; init; } = 1;

    public string? ScreenshotPath { get; init; }

    public bool BenchRender { get; init; }

    /// <summary>Threads for the physics while many pieces fly (1: always one); null leaves the machine's default.</summary>
    public int? PhysicsThreads { get; init; }

    /// <summary>Minutes between the lines of memory use on standard error (soak runs); null: none.</summary>
    public double? MemoryReportMinutes { get; init; }

    /// <summary>Write the synthesised sounds as WAV files into this folder, then exit.</summary>
    public string? ExportSoundsDirectory { get; init; }

    /// <summary>Window: save every fifth frame as a numbered PNG into this folder, played on a fixed step.</summary>
    public string? RecordFramesDirectory { get; init; }

    /// <summary>Scripted input, in the window or headless: "click:X,Y@F; swipe:X1,Y1>X2,Y2@F; key:ctrl+q@F; text:Ada@F; wheel:D@F; pause:N@F" (pixels, y down).</summary>
    public string? InputScript { get; init; }

    /// <summary>The day of a daily run (--daily YYYY-MM-DD or --daily today, in UTC); null plays Classic.</summary>
    public DateOnly? DailyDate { get; init; }

    /// <summary>A replay file to play (--replay FILE) instead of a new game.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>Recorded frames a window frame plays with --replay in the window: 1, 2 or 4.</summary>
    public int ReplaySpeed { get; init; } = 1;

    /// <summary>--replay in the window: from its last game, and closing a moment after the end (how the game shows a kept replay).</summary>
    public bool ReplayClose { get; init; }

    /// <summary>Classic or Daily.</summary>
    public Game.Replays.GameMode Mode => DailyDate is null ? Game.Replays.GameMode.Classic : Game.Replays.GameMode.Daily;

    /// <summary>The run's seed: the day's in a daily run (where --seed seeds only the bot), else --seed or a fresh one.</summary>
    public int RunSeed => DailyDate is { } d ? Game.Replays.DailyRound.SeedOf(d) : Seed;

    /// <summary>
    /// The options of a new run in <paramref name="mode"/> that goes on from this one (the player chose another
    /// mode, or the next daily game starts): the same day's round again, today's after a switch to daily, or a
    /// classic game with --seed or a fresh seed; what is left of the frame budget and of the bot's games.
    /// </summary>
    public CommandLine ForNextRun(Game.Replays.GameMode mode, long framesRun, int gamesPlayed = 0) => this with
    {
        Games = Math.Max(1, Games - gamesPlayed),
        // Another game of a daily run plays the same day again; a switch to daily plays today's.
        DailyDate = mode != Game.Replays.GameMode.Daily ? null : DailyDate ?? Game.Replays.DailyRound.TodayUtc,
        Seed = SeedGiven ? Seed : Environment.TickCount,
        Frames = FrameBudget is { } budget ? Math.Max(0, budget - framesRun) : null,
        Seconds = null,
    };

    /// <summary>True when --help or -h was given: print <see cref="HelpText"/> and stop.</summary>
    public bool Help { get; init; }

    /// <summary>True when --version was given: print the version and stop.</summary>
    public bool Version { get; init; }

    /// <summary>Arguments meant for the settings, each as --Key=value.</summary>
    public IReadOnlyList<string> SettingsArguments { get; init; } = [];

    /// <summary>The number of frames to run, from --frames or --seconds; null runs until the window closes.</summary>
    public long? FrameBudget => Frames ?? (Seconds is { } s ? (long)Math.Ceiling((s * Fps) - 1e-9) : null);

    /// <summary>
    /// Every option: its name, the name of its value (null for a flag), what it does, and how it sets the result.
    /// Adding an option is one line here and a property above.
    /// </summary>
    private static readonly Option[] Options =
    [
        new("--headless", null, "no window, no sound: fixed-step frames as fast as they run, then one JSON line", (c, _) => c with { Headless = true }),
        new("--frames", "N", "run N frames (headless: by default the games play to their end)", (c, v) => c with { Frames = Whole("--frames", v, 0, long.MaxValue) }),
        new("--seconds", "S", "run S seconds of game time", (c, v) => c with { Seconds = Number("--seconds", v, 0, 1e9, "0 or more") }),
        new("--seed", "S", "the random seed; the same seed plays the same headless game", (c, v) => c with { Seed = (int)Whole("--seed", v, int.MinValue, int.MaxValue), SeedGiven = true }),
        new("--fps", "F", "frames per second of the headless fixed step (default 60)", (c, v) => c with { Fps = Number("--fps", v, double.Epsilon, 10000, "above 0 and at most 10000") }),
        new("--bot", "none|random|greedy", "who plays: nobody, random swipes, or the swipe that makes a line", (c, v) => c with { Bot = ParseBot(v) }),
        new("--games", "G", "headless: the bot presses try-again until G games are played", (c, v) => c with { Games = (int)Whole("--games", v, 1, 100000) }),
        new("--data-dir", "DIR", "where the score file, the log and the local services' database live", (c, v) => c with { DataDirectory = NonEmptyPath("--data-dir", v) }),
        new("--screenshot", "FILE", "window: save what it shows after the last frame (with --frames N) as PNG", (c, v) => c with { ScreenshotPath = ScreenshotFile(v) }),
        new("--script", "STEPS", "scripted input, in the window or headless: steps separated by ';' (below), or @FILE: steps one a line or by ';', '#' to the end of a line a comment", (c, v) => c with { InputScript = CheckScript(v) }),
        new("--record-frames", "DIR", "window: play on a fixed 1/60 s step and save every fifth frame into DIR as numbered PNGs (with --frames N)", (c, v) => c with { RecordFramesDirectory = NonEmptyPath("--record-frames", v) }),
        new("--export-sounds", "DIR", "write the synthesised sounds as WAV files into DIR, then exit", (c, v) => c with { ExportSoundsDirectory = Folder("--export-sounds", v) }),
        new("--physics-threads", "N", "threads the physics may use while many pieces fly (1: one); any N plays the same game", (c, v) => c with { PhysicsThreads = (int)Whole("--physics-threads", v, 1, 256) }),
        new("--daily", "YYYY-MM-DD|today", "play the daily round of that day (UTC): every player gets its board and draws", (c, v) => c with { DailyDate = ParseDaily(v) }),
        new("--memory-report", "MINUTES", "write resident memory to standard error every MINUTES (soak runs)", (c, v) => c with { MemoryReportMinutes = Number("--memory-report", v, 0.01, 1440, "from 0.01 to 1440") }),
        new("--replay-speed", "1|2|4", "window: the speed --replay starts at (Space pauses, 1 2 4 change it, Right steps)", (c, v) => c with { ReplaySpeed = ReplaySpeedOf(v) }),
        new("--replay-close", null, "window: --replay starts at the file's own game and closes at its end, printing its line (the game's \"Watch replay\")", (c, _) => c with { ReplayClose = true }),
        new("--replay", "FILE", "play a kept game again (headless: prints the line its run printed)", (c, v) => c with { ReplayPath = NonEmptyPath("--replay", v) }),
        new("--bench-render", null, "render benchmark in the window (vsync off); prints figures", (c, _) => c with { BenchRender = true }),
        new("--help", null, "print this help and exit", (c, _) => c with { Help = true }),
        new("--version", null, "print the version and exit", (c, _) => c with { Version = true }),
    ];

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        // Help wins over everything else given with it, a bad argument included.
        if (args.Any(a => a is "--help" or "-h")) return new CommandLine { Help = true };
        var result = new CommandLine();
        var settings = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (!a.StartsWith("--", StringComparison.Ordinal) || a.Length == 2)
                throw new UsageException($"Unexpected argument '{a}': options start with --. {SeeHelp}");

            int eq = a.IndexOf('=', StringComparison.Ordinal);
            string name = eq < 0 ? a : a[..eq];
            string? inline = eq < 0 ? null : a[(eq + 1)..];
            string TakeValue(string what)
            {
                if (inline is not null) return inline;
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                throw new UsageException($"{name} needs a value ({what}). {SeeHelp}");
            }

            if (Array.Find(Options, o => o.Name == name) is { } option)
            {
                if (option.Value is null && inline is not null)
                    throw new UsageException($"{name} takes no value, but was given '{inline}'. {SeeHelp}");
                result = option.Apply(result, option.Value is null ? "" : TakeValue(option.Value));
                continue;
            }

            string key = name[2..];
            if (Settings.SettingsKeys.IsSettingArgument(key))
            {
                settings.Add($"--{key}={TakeValue("the setting's value")}");
                continue;
            }

            string? near = Closest(name);
            throw new UsageException($"Unknown option '{name}'{(near is null ? "." : $"; did you mean {near}?")} {SeeHelp}");
        }

        if (result.Games > 1 && result.Bot == BotKind.None)
            throw new UsageException($"--games {result.Games} needs a bot (--bot random or --bot greedy): without one nobody ends a game or presses try-again.");
        if (result.ReplayPath is null && (result.ReplayClose || result.ReplaySpeed != 1))
            throw new UsageException($"{(result.ReplayClose ? "--replay-close" : "--replay-speed")} goes with --replay FILE: it says how that file is shown. {SeeHelp}");
        if (result.ReplayPath is not null && result.DailyDate is not null)
            throw new UsageException($"--replay plays the file's own game, in the mode and on the day it was recorded: leave out --daily. {SeeHelp}");
        if (result.Headless && WindowOnly(result) is { } windowOption)
            throw new UsageException($"{windowOption} needs the window: leave out --headless. {SeeHelp}");
        if (result.RecordFramesDirectory is not null && result.FrameBudget is null)
            throw new UsageException($"--record-frames needs --frames N (or --seconds S): the recording is that many frames long. {SeeHelp}");
        return result with { SettingsArguments = settings };
    }

    // The options that only a window can do; headless they would be ignored without a word.
    private static string? WindowOnly(CommandLine c) =>
        c.BenchRender ? "--bench-render" : c.ScreenshotPath is not null ? "--screenshot" : c.RecordFramesDirectory is not null ? "--record-frames" : null;

    // The replay viewer's speeds, the ones its keys 1, 2 and 4 choose.
    private static int ReplaySpeedOf(string value) =>
        value.Trim() is "1" or "2" or "4" ? int.Parse(value, CultureInfo.InvariantCulture)
        : throw new UsageException($"--replay-speed takes 1, 2 or 4, not '{value}'. {SeeHelp}");

    private static DateOnly ParseDaily(string value) =>
        value == "today" ? Game.Replays.DailyRound.TodayUtc
        : Game.Replays.DailyRound.TryParse(value, out var date) ? date
        : throw new UsageException($"--daily takes a date as YYYY-MM-DD or 'today', not '{value}'. {SeeHelp}");

    /// <summary>The width --help fits in: a terminal of 100 columns.</summary>
    public const int HelpWidth = 100;

    // Where the descriptions start: the longest name of an option with its value, or of a setting, fits before it.
    private const int HelpColumn = 30;

    /// <summary>The steps of --script, each with what it does.</summary>
    private static readonly (string Step, string Meaning)[] ScriptSteps =
    [
        ("click:X,Y@F", "press at X,Y at frame F and release two frames later"),
        ("swipe:X1,Y1>X2,Y2@F", "press at X1,Y1, move to X2,Y2 over six frames and release"),
        ("tap:X,Y@F", "press and release at X,Y before frame F, as a click quicker than a frame"),
        ("flick:X1,Y1>X2,Y2@F", "press at X1,Y1, move to X2,Y2 and release, all before frame F"),
        ("key:CHORD@F", "press a key or a chord (w, escape, f11, ctrl+q) and release it a frame later"),
        ("text:CHARACTERS@F", "type the characters"),
        ("wheel:D@F", "turn the mouse wheel by D at the pointer"),
        ("pause:N@F", "stand the scene still for N frames"),
        ("focus:0@F, focus:1@F", "take the window's focus away; give it back"),
    ];

    /// <summary>The exit codes, as the program returns them.</summary>
    private static readonly (string Code, string Meaning)[] ExitCodes =
    [
        ("0", "done (also when stopped by SIGTERM)"),
        ("1", "the window could not open, or the run failed"),
        ("2", "a bad argument or setting, said in one line before anything starts"),
        ("130", "stopped by Ctrl+C"),
    ];

    /// <summary>The text --help prints: the options, the script steps, the settings and the exit codes, in 100 columns.</summary>
    public static string HelpText()
    {
        var text = new StringBuilder();
        text.AppendLine("Zentaro 3D: a puzzle game of cubes.");
        text.AppendLine("Usage: zentaro [options] [--Section:Key=value ...]   (./Zentaro.Desktop in the game's folder)");
        text.AppendLine();
        text.AppendLine("Options (each as --name value or --name=value):");
        foreach (var o in Options) AppendEntry(text, o.Value is null ? o.Name : $"{o.Name} {o.Value}", o.Help);
        text.AppendLine();
        AppendWrapped(text, "Script steps (--script \"STEP; STEP; ...\"): each at frame F of the run (paused frames count), in pixels of the window, y down:", "");
        foreach (var (step, meaning) in ScriptSteps) AppendEntry(text, step, meaning);
        text.AppendLine();
        AppendWrapped(text, "Settings (appsettings.json beside the program < the game's own settings.json in the data folder < environment ZENTARO_Section__Key < command line --Section:Key=value):", "");
        foreach (var (key, meaning) in Settings.SettingsKeys.Described) AppendEntry(text, key, meaning);
        text.AppendLine();
        text.AppendLine("Exit codes:");
        foreach (var (code, meaning) in ExitCodes) AppendEntry(text, code, meaning);
        return text.ToString();
    }

    // One name and its description: the description starts in the help's column (or on the next line under a name
    // too long for it) and wraps there.
    private static void AppendEntry(StringBuilder text, string name, string meaning)
    {
        string lead = $"  {name}";
        string indent = new(' ', HelpColumn);
        if (lead.Length >= HelpColumn)
        {
            text.AppendLine(lead);
            lead = indent;
        }

        AppendWrapped(text, lead.PadRight(HelpColumn) + meaning, indent);
    }

    // Breaks at spaces so that no line passes the help's width (a single word longer than a line stays whole).
    private static void AppendWrapped(StringBuilder text, string line, string indent)
    {
        while (line.Length > HelpWidth)
        {
            int cut = line.LastIndexOf(' ', HelpWidth);
            if (cut <= indent.Length) cut = line.IndexOf(' ', HelpWidth);
            if (cut < 0) break;
            text.AppendLine(line[..cut].TrimEnd());
            line = indent + line[(cut + 1)..].TrimStart();
        }

        text.AppendLine(line);
    }

    private const string SeeHelp = "See --help.";

    private sealed record Option(string Name, string? Value, string Help, Func<CommandLine, string, CommandLine> Apply);

    private static string? Closest(string name)
    {
        var best = Options.Select(o => (o.Name, Distance: Settings.SettingsKeys.EditDistance(o.Name, name))).MinBy(p => p.Distance);
        return best.Distance <= 2 ? best.Name : null;
    }

    private static BotKind ParseBot(string value) => value switch
    {
        "none" => BotKind.None,
        "random" => BotKind.Random,
        "greedy" => BotKind.Greedy,
        _ => throw new UsageException($"--bot takes none, random or greedy, not '{value}'."),
    };

    private static long Whole(string option, string value, long min, long max) =>
        long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n) && n >= min && n <= max
            ? n
            : throw new UsageException(string.Create(CultureInfo.InvariantCulture,
                $"{option} takes a whole number {(max == long.MaxValue ? $"of {min} or more" : $"from {min} to {max}")}, not '{value}'."));

    private static double Number(string option, string value, double min, double max, string allowed) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d) && d >= min && d <= max
            ? d
            : throw new UsageException($"{option} takes a number {allowed}, not '{value}'.");

    private static string NonEmptyPath(string option, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new UsageException($"{option} needs a path, not an empty value.") : value;

    // A folder the program writes into: it may not exist yet, but it is no file.
    private static string Folder(string option, string value)
    {
        string path = NonEmptyPath(option, value);
        if (File.Exists(path)) throw new UsageException($"{option} '{value}' is a file: it takes the path of a folder.");
        return path;
    }

    // A screenshot must be able to land: its folder is one (or can be made), and the file is no folder.
    private static string ScreenshotFile(string value)
    {
        string path = NonEmptyPath("--screenshot", value);
        string full = Path.GetFullPath(path);
        if (Directory.Exists(full)) throw new UsageException($"--screenshot '{value}' is a folder: it takes the path of a PNG file.");
        for (string? dir = Path.GetDirectoryName(full); dir is not null; dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(dir)) throw new UsageException($"--screenshot '{value}' cannot be saved: '{dir}' is a file, not a folder.");
            if (Directory.Exists(dir)) break;
        }

        return path;
    }

    private static string CheckScript(string value)
    {
        string steps = value;
        if (value.StartsWith('@'))
        {
            string path = value[1..];
            if (path.Length == 0) throw new UsageException("--script '@' names no file.");
            try
            {
                steps = System.Text.Encoding.UTF8.GetString(Engine.SmallFile.ReadAllBytes(path, Runs.InputScript.MaxFileBytes));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                throw new UsageException($"--script '{value}': the file cannot be read: {e.Message}.");
            }
        }

        try
        {
            Runs.InputScript.Parse(steps);
            return steps;
        }
        catch (FormatException e)
        {
            throw new UsageException($"--script '{value}' is not valid: {e.Message}");
        }
    }
}
