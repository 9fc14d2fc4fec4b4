using Microsoft.Extensions.Configuration;
using Zentaro.Settings;

namespace Zentaro.Desktop.Settings;

/// <summary>
/// Every setting the game knows, from the option records' properties: the keys that are allowed, the shape each
/// value must have, the rules, and the text of --help and of the settings reference. A key or a section nobody
/// knows, a key in a malformed form and a value of the wrong shape are errors naming the key. An unknown top-level
/// name is left alone unless it is a near miss of a known one: the environment holds other tools' ZENTARO_ names.
/// </summary>
public static class SettingsKeys
{
    /// <summary>The section of key bindings: action name → key names (a list, or comma-separated).</summary>
    public const string InputSection = "Input";

    /// <summary>The game's settings: one section per record, the key bindings, and the .NET host's Logging section.</summary>
    public static SettingsCatalog Catalog { get; } = new(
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
    ],
    // Input:Action, or one entry of a list of keys (Input:Action:0).
    [new FreeKeys(InputSection, 3, "action = key names, e.g. --Input:Pause=escape,p")],
    ["Logging"],
    unknownSectionsAreErrors: true);

    /// <summary>Every setting, in the order of the sections and their records.</summary>
    public static IEnumerable<SettingInfo> All => Catalog.All;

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
        name.Length > 0 && (name.Contains(':', StringComparison.Ordinal) || Catalog.TopLevel(name) is not null);

    /// <summary>What is wrong with the keys and the values' shapes of <paramref name="config"/>, one problem per key.</summary>
    public static List<SettingProblem> Problems(IConfiguration config) => Catalog.Problems(config);

    /// <summary>The Levenshtein distance, ignoring case.</summary>
    public static int EditDistance(string a, string b) => SettingsCatalog.EditDistance(a, b);
}
