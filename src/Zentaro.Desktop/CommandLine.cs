using System.Globalization;

namespace Zentaro.Desktop;

/// <summary>Which bot plays in a run without a player.</summary>
public enum BotKind
{
    None,
    Random,
    Greedy,
}

/// <summary>The program's own options; settings in the form --Section:Key=value are left to the settings.</summary>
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

    /// <summary>Write the synthesised sounds as WAV files into this folder, then exit.</summary>
    public string? ExportSoundsDirectory { get; init; }

    /// <summary>Scripted input, in the window or headless: "click:X,Y@F; swipe:X1,Y1>X2,Y2@F; key:ctrl+q@F; text:Ada@F; wheel:D@F; pause:N@F" (pixels, y down).</summary>
    public string? InputScript { get; init; }

    /// <summary>Arguments meant for the settings (--Section:Key=value).</summary>
    public IReadOnlyList<string> SettingsArguments { get; init; } = [];

    /// <summary>The number of frames to run, from --frames or --seconds; null runs until the window closes.</summary>
    public long? FrameBudget => Frames ?? (Seconds is { } s ? (long)Math.Ceiling((s * Fps) - 1e-9) : null);

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var result = new CommandLine();
        var settings = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{a} needs a value.");
            switch (a)
            {
                case "--headless": result = result with { Headless = true }; break;
                case "--frames": result = result with { Frames = ParseLong(a, Value(), min: 0) }; break;
                case "--seconds": result = result with { Seconds = ParseDouble(a, Value()) }; break;
                case "--seed": result = result with { Seed = (int)ParseLong(a, Value(), min: int.MinValue, max: int.MaxValue), SeedGiven = true }; break;
                case "--fps": result = result with { Fps = ParseDouble(a, Value()) }; break;
                case "--data-dir": result = result with { DataDirectory = Value() }; break;
                case "--bot": result = result with { Bot = ParseBot(Value()) }; break;
                case "--games": result = result with { Games = (int)ParseLong(a, Value(), min: 1, max: 100000) }; break;
                case "--screenshot": result = result with { ScreenshotPath = Value() }; break;
                case "--bench-render": result = result with { BenchRender = true }; break;
                case "--script": result = result with { InputScript = Value() }; break;
                case "--export-sounds": result = result with { ExportSoundsDirectory = Value() }; break;
                default:
                    if (a.StartsWith("--", StringComparison.Ordinal) && (a.Contains(':') || a.Contains('=')))
                    {
                        settings.Add(a);
                        break;
                    }

                    throw new ArgumentException($"Unknown option '{a}'. Options: --headless --frames N --seconds S --seed S --fps F --data-dir DIR --bot none|random|greedy --games G --screenshot FILE --script INPUT --bench-render --export-sounds DIR --Section:Key=value");
            }
        }

        if (result.Fps <= 0 || result.Fps > 10000) throw new ArgumentException("--fps must be between 0 and 10000.");
        if (result.Seconds is < 0) throw new ArgumentException("--seconds must not be negative.");
        return result with { SettingsArguments = settings };
    }

    private static BotKind ParseBot(string value) => value switch
    {
        "none" => BotKind.None,
        "random" => BotKind.Random,
        "greedy" => BotKind.Greedy,
        _ => throw new ArgumentException($"--bot takes none, random or greedy, not '{value}'."),
    };

    private static long ParseLong(string option, string value, long min = long.MinValue, long max = long.MaxValue) =>
        long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out long n) && n >= min && n <= max
            ? n
            : throw new ArgumentException($"{option} takes a whole number, not '{value}'.");

    private static double ParseDouble(string option, string value) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d)
            ? d
            : throw new ArgumentException($"{option} takes a number, not '{value}'.");
}
