using Microsoft.Extensions.Configuration;

namespace Zentaro.Settings;

/// <summary>A key prefix whose keys no record holds (a list, a map), with the most parts a key under it has.</summary>
public sealed record FreeKeys(string Prefix, int MaxParts, string Allowed);

/// <summary>
/// The settings of one program, from its sections' records: the keys that are allowed, the shape each value must
/// have, the rules, and the entries of its help. A key in a known section that no record has, a malformed key and a
/// value of the wrong shape are problems naming the key; an unknown section is one too when
/// <see cref="UnknownSectionsAreErrors"/>.
/// </summary>
public sealed class SettingsCatalog(IReadOnlyList<SettingsSection> sections, IReadOnlyList<FreeKeys> free, IReadOnlyList<string> hostSections, bool unknownSectionsAreErrors)
{
    /// <summary>Every section; "" is the top level.</summary>
    public IReadOnlyList<SettingsSection> Sections { get; } = sections;

    /// <summary>Whether a section no record and no free prefix names is a problem (false where the environment
    /// brings every variable, not only the program's own).</summary>
    public bool UnknownSectionsAreErrors { get; } = unknownSectionsAreErrors;

    /// <summary>Every setting, in the order of the sections and their records.</summary>
    public IEnumerable<SettingInfo> All => Sections.SelectMany(s => s.Settings);

    private SettingsSection? Root => Sections.FirstOrDefault(s => s.Name.Length == 0);

    /// <summary>The top-level setting named <paramref name="name"/>, or null.</summary>
    public SettingInfo? TopLevel(string name) => Root?.Find(name);

    /// <summary>What is wrong with the keys and the values' shapes of <paramref name="config"/>, one problem per key.</summary>
    public List<SettingProblem> Problems(IConfiguration config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var problems = new List<SettingProblem>();
        foreach (var (path, value) in config.AsEnumerable().Where(p => p.Value is not null).OrderBy(p => p.Key, StringComparer.OrdinalIgnoreCase))
        {
            if (KeyProblem(path, value!) is { } problem && !problems.Any(p => p.Key == problem.Key)) problems.Add(problem);
        }

        return problems;
    }

    /// <summary>
    /// What the binder may read: every value but those of keys with a problem, and no blank value where a flag or
    /// a number belongs (blank means not set, the default stands).
    /// </summary>
    public IConfiguration Bindable(IConfiguration config, IReadOnlyList<SettingProblem> problems)
    {
        ArgumentNullException.ThrowIfNull(config);
        var keep = new List<KeyValuePair<string, string?>>();
        foreach (var (path, value) in config.AsEnumerable())
        {
            if (value is null || problems.Any(p => path.StartsWith(p.Key, StringComparison.OrdinalIgnoreCase))) continue;
            var setting = All.FirstOrDefault(s => string.Equals(s.Key, path, StringComparison.OrdinalIgnoreCase));
            if (setting is not null && setting.Kind != SettingKind.Text && string.IsNullOrWhiteSpace(value)) continue;
            keep.Add(new(path, value));
        }

        return new ConfigurationBuilder().AddInMemoryCollection(keep).Build();
    }

    /// <summary>Each section's record bound from <paramref name="config"/>, and what breaks the rules, after the key checks.</summary>
    public (object[] Records, List<SettingProblem> Problems) Read(IConfiguration config)
    {
        var problems = Problems(config);
        var bindable = Bindable(config, problems);
        var records = new object[Sections.Count];
        for (int i = 0; i < records.Length; i++)
        {
            records[i] = Sections[i].Bind(bindable);
            problems.AddRange(Sections[i].Check(records[i]));
        }

        return (records, problems);
    }

    private SettingProblem? KeyProblem(string path, string value)
    {
        string[] parts = path.Split(':');
        string shown = SettingText.Escape(value);
        if (parts.Any(p => p.Length == 0))
            return new(path, $"= '{shown}' is malformed: a key is Section:Name (or a top-level name), with no empty part. See --help for the settings.",
                $"The setting key '{path}' = '{shown}' is malformed: a key is Section:Name (or a top-level name), with no empty part. See --help for the settings.");
        if (hostSections.Any(h => string.Equals(h, parts[0], StringComparison.OrdinalIgnoreCase))) return null;
        if (free.FirstOrDefault(f => Under(path, f.Prefix)) is { } freeKeys)
            return parts.Length <= freeKeys.MaxParts ? null : Shape(path, value, freeKeys.Prefix, freeKeys.Allowed);

        var section = parts.Length > 1 ? SectionNamed(parts[0]) : null;
        if (section is null)
        {
            if (TopLevel(parts[0]) is { } top) return parts.Length == 1 ? ValueProblem(top, value) : Shape(path, value, top.Key, top.Allowed);
            // Where every variable of the machine arrives, a lone name is never the program's (SERVER, DISPLAY ...).
            if (parts.Length == 1 && !UnknownSectionsAreErrors) return null;
            if (parts.Length == 1 && SectionNamed(parts[0]) is { } bare) return Shape(path, value, bare.Name, $"its keys ({bare.Name}:Name=value)");
            return Unknown(path, value, required: parts.Length > 1 && UnknownSectionsAreErrors);
        }

        if (section.Find(parts[1]) is not { } setting) return Unknown(path, value, required: true);
        return parts.Length > 2 ? Shape(path, value, setting.Key, setting.Allowed) : ValueProblem(setting, value);
    }

    private static bool Under(string path, string prefix) =>
        string.Equals(path, prefix, StringComparison.OrdinalIgnoreCase) || path.StartsWith(prefix + ":", StringComparison.OrdinalIgnoreCase);

    private SettingsSection? SectionNamed(string name) =>
        Sections.FirstOrDefault(s => s.Name.Length > 0 && string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase));

    private static SettingProblem? ValueProblem(SettingInfo setting, string value) =>
        string.IsNullOrWhiteSpace(value) || setting.HasShapeOf(value) ? null : SettingProblem.BadValue(setting.Key, value, setting.Allowed);

    // A key that holds a list or a section where one value belongs (a JSON array, or --Game:Hints:Deep=x).
    private static SettingProblem Shape(string path, string value, string key, string allowed) =>
        new(key, $"is not allowed as a list or a section ({path} = '{SettingText.Escape(value)}'): it takes {allowed}.");

    private SettingProblem? Unknown(string key, string value, bool required)
    {
        string shown = SettingText.Escape(value);
        var names = Sections.Where(s => s.Name.Length > 0).Select(s => s.Name).Concat(free.Select(f => f.Prefix)).ToList();
        var known = All.Select(s => s.Key).Concat(names);
        var (nearest, distance) = known.Select(k => (k, EditDistance(k, key))).MinBy(p => p.Item2);
        if (distance <= 2)
            return new(key, $"= '{shown}' is not known: did you mean {nearest}? See --help for the settings.",
                $"Unknown setting '{key}' = '{shown}': did you mean {nearest}? See --help for the settings.");
        if (!required) return null;
        string where = string.Join(", ", names);
        return new(key, $"= '{shown}' is not known: the settings are {where}. See --help for the settings.",
            $"Unknown setting '{key}' = '{shown}': the settings are in the sections {where}. See --help for the settings.");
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
