using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Microsoft.Extensions.Configuration;

namespace Zentaro.Desktop.Settings;

/// <summary>
/// Every setting the game knows, read from the option records' properties: the keys that are allowed, the shape
/// each value must have, the rules, and the text of --help and of the settings reference. A key nobody knows, a
/// section nobody knows, a key in a malformed form and a value of the wrong shape are errors naming the key.
/// </summary>
public static class SettingsKeys
{
    /// <summary>The section of key bindings: action name → key names (a list, or comma-separated).</summary>
    public const string InputSection = "Input";

    /// <summary>Sections that belong to the .NET host rather than to the game, left alone when a file has them.</summary>
    private static readonly string[] HostSections = ["Logging"];

    /// <summary>Every section of the game's settings; "" is the top level.</summary>
    internal static readonly SettingsSection[] Sections =
    [
        SettingsSection.Of<RootOptions>("", static c => c.Get<RootOptions>()),
        SettingsSection.Of<ServicesOptions>(ServicesOptions.Section, static c => c.Get<ServicesOptions>()),
        SettingsSection.Of<WebLeaderboardOptions>(WebLeaderboardOptions.Section, static c => c.Get<WebLeaderboardOptions>()),
        SettingsSection.Of<GameOptions>(GameOptions.Section, static c => c.Get<GameOptions>()),
        SettingsSection.Of<PlayerOptions>(PlayerOptions.Section, static c => c.Get<PlayerOptions>()),
        SettingsSection.Of<AdsOptions>(AdsOptions.Section, static c => c.Get<AdsOptions>()),
        SettingsSection.Of<GamesServiceOptions>(GamesServiceOptions.Section, static c => c.Get<GamesServiceOptions>()),
        SettingsSection.Of<DisplayOptions>(DisplayOptions.Section, static c => c.Get<DisplayOptions>()),
        SettingsSection.Of<SoundOptions>(SoundOptions.Section, static c => c.Get<SoundOptions>()),
        SettingsSection.Of<WindowOptions>(WindowOptions.Section, static c => c.Get<WindowOptions>()),
    ];

    private static SettingsSection Root => Sections[0];

    /// <summary>Every setting, in the order of the sections and their records.</summary>
    public static IEnumerable<SettingInfo> All => Sections.SelectMany(s => s.Settings);

    /// <summary>The key bindings' entry, which no record holds: the input map checks them.</summary>
    public static (string Key, string Meaning) InputEntry =>
        ($"{InputSection}:<Action>", "the keys bound to an action (Pause, Quit, Mute, ...), comma-separated: --Input:Pause=escape,p");

    /// <summary>Every key with what it means, what it takes and its default, for --help.</summary>
    public static IEnumerable<(string Key, string Meaning)> Described =>
        All.Select(s => (s.Key, $"{s.Meaning}; {s.Allowed}; default {s.Default}")).Append(InputEntry);

    /// <summary>The key of <paramref name="property"/> in <paramref name="section"/> ("Sound", "Mute" → "Sound:Mute").</summary>
    public static string Key(string section, string property) => section.Length == 0 ? property : $"{section}:{property}";

    /// <summary>True when a command-line name (without its dashes) is meant for the settings: a key with a section, or a known top-level key.</summary>
    public static bool IsSettingArgument(string name) =>
        name.Length > 0 && (name.Contains(':', StringComparison.Ordinal) || Root.Find(name) is not null);

    /// <summary>
    /// What is wrong with the keys and the shape of the values of <paramref name="config"/>, one problem per key. An
    /// unknown top-level name is left alone unless it is a near miss of a known one (the environment holds other
    /// tools' ZENTARO_ names); an unknown section is an error.
    /// </summary>
    public static List<SettingProblem> Problems(IConfiguration config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var problems = new List<SettingProblem>();
        foreach (var (path, value) in config.AsEnumerable().Where(p => p.Value is not null).OrderBy(p => p.Key, StringComparer.OrdinalIgnoreCase))
        {
            if (KeyProblem(path, value!) is { } problem && !problems.Any(p => p.Key == problem.Key)) problems.Add(problem);
        }

        return problems;
    }

    private static SettingProblem? KeyProblem(string path, string value)
    {
        string[] parts = path.Split(':');
        if (parts.Any(p => p.Length == 0))
            return new(path, $"The setting key '{path}' = '{SettingsException.Escape(value)}' is malformed: a key is Section:Name (or a top-level name), with no empty part. See --help for the settings.");
        if (HostSections.Any(h => string.Equals(h, parts[0], StringComparison.OrdinalIgnoreCase))) return null;
        if (string.Equals(parts[0], InputSection, StringComparison.OrdinalIgnoreCase))
        {
            // Input:Action, or one entry of a list of keys (Input:Action:0).
            return parts.Length == 2 || (parts.Length == 3 && parts[2].All(char.IsAsciiDigit))
                ? null
                : Shape(path, value, InputSection, "action = key names, e.g. --Input:Pause=escape,p");
        }

        var section = parts.Length > 1 ? Array.Find(Sections, s => s.Name.Length > 0 && string.Equals(s.Name, parts[0], StringComparison.OrdinalIgnoreCase)) : null;
        if (section is null)
        {
            if (Root.Find(parts[0]) is { } top) return parts.Length == 1 ? ValueProblem(top, value) : Shape(path, value, top.Key, top.Allowed);
            if (parts.Length == 1 && SectionNamed(parts[0]) is { } bare) return Shape(path, value, bare.Name, "its keys (" + bare.Name + ":Name=value)");
            return Unknown(path, value, required: parts.Length > 1);
        }

        if (section.Find(parts[1]) is not { } setting) return Unknown(path, value, required: true);
        return parts.Length > 2 ? Shape(path, value, setting.Key, setting.Allowed) : ValueProblem(setting, value);
    }

    private static SettingsSection? SectionNamed(string name) =>
        Array.Find(Sections, s => s.Name.Length > 0 && string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase));

    private static SettingProblem? ValueProblem(SettingInfo setting, string value) =>
        string.IsNullOrWhiteSpace(value) || setting.HasShapeOf(value) ? null : SettingProblem.BadValue(setting.Key, value, setting.Allowed);

    // A key that holds a list or a section where one value belongs (a JSON array, or --Game:Hints:Deep=x).
    private static SettingProblem Shape(string path, string value, string key, string allowed) =>
        new(key, $"The setting {key} is not allowed as a list or a section ({path} = '{SettingsException.Escape(value)}'): it takes {allowed}.");

    private static SettingProblem? Unknown(string key, string value, bool required)
    {
        var known = All.Select(s => s.Key).Concat(Sections.Where(s => s.Name.Length > 0).Select(s => s.Name)).Append(InputSection);
        var (nearest, distance) = known.Select(k => (k, EditDistance(k, key))).MinBy(p => p.Item2);
        if (distance <= 2) return new(key, $"Unknown setting '{key}' = '{SettingsException.Escape(value)}': did you mean {nearest}? See --help for the settings.");
        if (!required) return null;
        string sections = string.Join(", ", Sections.Where(s => s.Name.Length > 0).Select(s => s.Name).Append(InputSection));
        return new(key, $"Unknown setting '{key}' = '{SettingsException.Escape(value)}': the settings are in the sections {sections}. See --help for the settings.");
    }

    /// <summary>The Levenshtein distance, ignoring case.</summary>
    public static int EditDistance(string a, string b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        var row = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) row[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            int diagonal = row[0];
            row[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int above = row[j];
                int cost = char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 1]) ? 0 : 1;
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + cost);
                diagonal = above;
            }
        }

        return row[b.Length];
    }
}

/// <summary>One section of settings: its name, its record's settings, and the binder generated for the record.</summary>
internal sealed class SettingsSection
{
    private readonly Func<IConfiguration, object?> _bind;
    private readonly Func<object> _make;

    private SettingsSection(string name, Func<IConfiguration, object?> bind, Func<object> make, PropertyInfo[] properties)
    {
        Name = name;
        _bind = bind;
        _make = make;
        var defaults = make();
        Settings = [.. properties.Select(p => new SettingInfo(name, p, defaults))];
    }

    /// <summary>The section's name; "" for the top level.</summary>
    public string Name { get; }

    /// <summary>The record's settings, in the record's order.</summary>
    public IReadOnlyList<SettingInfo> Settings { get; }

    // The record's type is named here, where its properties are read, so that a trimmed release keeps them; the
    // binder is the one the compiler generates for the call in get.
    public static SettingsSection Of<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicProperties)] T>(string name, Func<IConfiguration, T?> get)
        where T : class, new() =>
        new(name, c => get(c), static () => new T(),
            [.. typeof(T).GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanWrite && p.GetIndexParameters().Length == 0)]);

    /// <summary>The setting named <paramref name="name"/> in any case, or null.</summary>
    public SettingInfo? Find(string name) =>
        Settings.FirstOrDefault(s => string.Equals(s.Property.Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>The section's record bound from <paramref name="config"/> (the whole configuration).</summary>
    public object Bind(IConfiguration config) => _bind(Name.Length == 0 ? config : config.GetSection(Name)) ?? _make();

    /// <summary>What breaks a rule in <paramref name="record"/>.</summary>
    public IEnumerable<SettingProblem> Check(object record) => Settings.Select(s => s.Check(record)).OfType<SettingProblem>();
}
