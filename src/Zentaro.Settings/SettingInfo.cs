using System.Globalization;
using System.Reflection;

namespace Zentaro.Settings;

/// <summary>One setting as its record declares it: the key, what it means, its default, its type and its rule.</summary>
public sealed class SettingInfo
{
    internal SettingInfo(string section, PropertyInfo property, object defaults)
    {
        Property = property;
        Key = section.Length == 0 ? property.Name : $"{section}:{property.Name}";
        var about = property.GetCustomAttribute<SettingAttribute>()
                    ?? throw new InvalidOperationException($"The setting {Key} has no [Setting] attribute saying what it means.");
        Meaning = about.Meaning;
        Rule = property.GetCustomAttribute<SettingRuleAttribute>(inherit: false);
        var type = Nullable.GetUnderlyingType(property.PropertyType) ?? property.PropertyType;
        Kind = type == typeof(bool) ? SettingKind.Flag
            : type == typeof(int) ? SettingKind.WholeNumber
            : type == typeof(string) ? SettingKind.Text
            : throw new InvalidOperationException($"The setting {Key} is of type {type.Name}; settings are bool, int or string.");
        Default = about.Default ?? Show(property.GetValue(defaults)) ?? "none";
    }

    /// <summary>The key as the files, the environment and the command line write it ("Sound:MusicVolume").</summary>
    public string Key { get; }

    /// <summary>What the setting does.</summary>
    public string Meaning { get; }

    /// <summary>The default, as the reference shows it.</summary>
    public string Default { get; }

    /// <summary>The value's shape.</summary>
    public SettingKind Kind { get; }

    /// <summary>The rule beyond the shape, or null.</summary>
    public SettingRuleAttribute? Rule { get; }

    /// <summary>What the setting takes, in words.</summary>
    public string Allowed => Rule?.Allowed ?? Kind switch
    {
        SettingKind.Flag => "true or false",
        SettingKind.WholeNumber => "a whole number",
        _ => "a text",
    };

    internal PropertyInfo Property { get; }

    /// <summary>True when <paramref name="text"/> can be read as the setting's type (as the binder reads it).</summary>
    public bool HasShapeOf(string text) => Kind switch
    {
        SettingKind.Flag => bool.TryParse(text, out _),
        SettingKind.WholeNumber => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _),
        _ => true,
    };

    /// <summary>The problem with the value <paramref name="record"/> holds, or null when it follows the rule.</summary>
    internal SettingProblem? Check(object record)
    {
        if (Rule is null || Property.GetValue(record) is not { } value || Rule.Allows(value)) return null;
        return Rule.ShowsValue
            ? SettingProblem.BadValue(Key, Show(value), Allowed)
            : new SettingProblem(Key, $"is not allowed: it takes {Allowed}.");
    }

    private static string? Show(object? value) => value switch
    {
        null => null,
        bool b => b ? "true" : "false",
        int i => i.ToString(CultureInfo.InvariantCulture),
        string s => s.Length == 0 ? "empty" : s,
        _ => value.ToString(),
    };
}

/// <summary>The shape of a setting's value.</summary>
public enum SettingKind
{
    Flag,
    WholeNumber,
    Text,
}

/// <summary>
/// A setting that cannot be used, by key: <see cref="Detail"/> says what is wrong after the key ("= 'x' is not
/// allowed: it takes true or false."), <see cref="Message"/> is the whole line.
/// </summary>
public sealed record SettingProblem(string Key, string Detail, string Message)
{
    /// <summary>A problem whose line is "The setting KEY DETAIL".</summary>
    public SettingProblem(string key, string detail)
        : this(key, detail, $"The setting {key} {detail}")
    {
    }

    /// <summary>The problem of <paramref name="key"/> holding <paramref name="value"/>, which allows <paramref name="allowed"/>.</summary>
    public static SettingProblem BadValue(string key, string? value, string allowed)
    {
        string shown = value is { Length: > 80 } ? value[..80] + "..." : value ?? "";
        return new(key, $"= '{SettingText.Escape(shown)}' is not allowed: it takes {allowed}.");
    }
}

/// <summary>How settings' values show in a message.</summary>
public static class SettingText
{
    /// <summary>Shows control characters as escapes, so the message stays one line.</summary>
    public static string Escape(string? value) =>
        value is null ? "" : string.Concat(value.Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));
}
