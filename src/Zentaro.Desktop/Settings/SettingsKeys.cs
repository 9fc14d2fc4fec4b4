using System.ComponentModel;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Microsoft.Extensions.Configuration;

namespace Zentaro.Desktop.Settings;

/// <summary>
/// The keys the settings know, taken from the option records' properties, so that a typo ("Services:BaseAdress")
/// is an error naming the key meant instead of a setting silently ignored.
/// </summary>
public static class SettingsKeys
{
    /// <summary>The section of key bindings: action name → key names (a list, or comma-separated).</summary>
    public const string InputSection = "Input";

    // Section name ("" for the top level) → the settable properties of the record bound to it. Each type is named
    // where its properties are read, so that a trimmed release keeps them.
    private static readonly (string Section, PropertyInfo[] Properties)[] Sections =
    [
        ("", Properties(typeof(RootOptions))),
        (ServicesOptions.Section, Properties(typeof(ServicesOptions))),
        (WebLeaderboardOptions.Section, Properties(typeof(WebLeaderboardOptions))),
        (GameOptions.Section, Properties(typeof(GameOptions))),
        (PlayerOptions.Section, Properties(typeof(PlayerOptions))),
        (AdsOptions.Section, Properties(typeof(AdsOptions))),
        (GamesServiceOptions.Section, Properties(typeof(GamesServiceOptions))),
        (DisplayOptions.Section, Properties(typeof(DisplayOptions))),
        (SoundOptions.Section, Properties(typeof(SoundOptions))),
        (WindowOptions.Section, Properties(typeof(WindowOptions))),
    ];

    private static PropertyInfo[] RootProperties => Sections[0].Properties;

    /// <summary>Every key with what it means, for --help.</summary>
    public static IEnumerable<(string Key, string Meaning)> Described =>
        Sections.SelectMany(s => s.Properties.Select(p => (Join(s.Section, p.Name), p.GetCustomAttribute<DescriptionAttribute>()?.Description ?? "")))
            .Append(($"{InputSection}:<Action>", "the keys bound to an action (Pause, Quit, Mute, ...), comma-separated: --Input:Pause=escape,p"));

    private static IEnumerable<string> AllKeys => Described.Select(d => d.Key);

    /// <summary>True when a command-line name (without its dashes) is meant for the settings: a key with a section, or a known top-level key.</summary>
    public static bool IsSettingArgument(string name) =>
        name.Length > 0 && (name.Contains(':', StringComparison.Ordinal) || RootProperties.Any(p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase)));

    /// <summary>
    /// Throws <see cref="SettingsException"/> for a key in a known section that no record has, and for an unknown
    /// section or top-level key that is one or two letters from a known one. Other unknown sections are left alone
    /// (they may belong to another tool reading the same file).
    /// </summary>
    public static void CheckKnown(IConfiguration config)
    {
        foreach (var child in config.GetChildren())
        {
            if (string.Equals(child.Key, InputSection, StringComparison.OrdinalIgnoreCase)) continue;
            var section = Array.Find(Sections, s => s.Section.Length > 0 && string.Equals(s.Section, child.Key, StringComparison.OrdinalIgnoreCase));
            if (section.Properties is not null)
            {
                foreach (var key in child.GetChildren())
                {
                    if (!section.Properties.Any(p => string.Equals(p.Name, key.Key, StringComparison.OrdinalIgnoreCase)))
                        throw Unknown(Join(section.Section, key.Key), required: true)!;
                }

                continue;
            }

            if (RootProperties.Any(p => string.Equals(p.Name, child.Key, StringComparison.OrdinalIgnoreCase))) continue;
            if (Unknown(child.Key, required: false) is { } close) throw close;
            foreach (var key in child.GetChildren())
            {
                if (Unknown(Join(child.Key, key.Key), required: false) is { } closeKey) throw closeKey;
            }
        }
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

    private static SettingsException? Unknown(string key, bool required)
    {
        var known = AllKeys.Concat(Sections.Where(s => s.Section.Length > 0).Select(s => s.Section)).Append(InputSection);
        var (nearest, distance) = known.Select(k => (k, EditDistance(k, key))).MinBy(p => p.Item2);
        if (distance <= 2) return new SettingsException($"Unknown setting '{key}': did you mean {nearest}? See --help for the settings.");
        return required ? new SettingsException($"Unknown setting '{key}'. See --help for the settings.") : null;
    }

    private static string Join(string section, string key) => section.Length == 0 ? key : $"{section}:{key}";

    private static PropertyInfo[] Properties([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicProperties)] Type type) =>
        [.. type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanWrite && p.GetIndexParameters().Length == 0)];
}
