using System.Globalization;
using System.Text.RegularExpressions;

namespace Zentaro.Settings;

/// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
public sealed class RangeRuleAttribute(int min, int max) : SettingRuleAttribute
{
    public override string Allowed => string.Create(CultureInfo.InvariantCulture, $"a whole number from {min} to {max}");

    public override bool Allows(object value) => value is int v && v >= min && v <= max;
}

/// <summary>An absolute http or https address; blank: not set (the setting's default says what that means).</summary>
public sealed class AddressRuleAttribute : SettingRuleAttribute
{
    public override string Allowed => "an absolute http:// or https:// address, or nothing";

    public override bool Allows(object value) => value is string text && (string.IsNullOrWhiteSpace(text) || SettingValues.Address(text) is not null);
}

/// <summary>One of a few words, in any case.</summary>
public sealed class OneOfRuleAttribute(params string[] words) : SettingRuleAttribute
{
    public override string Allowed => words.Length < 2 ? string.Concat(words) : string.Join(", ", words[..^1]) + " or " + words[^1];

    public override bool Allows(object value) => value is string text && words.Contains(text.Trim(), StringComparer.OrdinalIgnoreCase);
}

/// <summary>Text matching <paramref name="pattern"/> (after trimming); blank: not set.</summary>
public sealed class PatternRuleAttribute(string pattern, string allowed) : SettingRuleAttribute
{
    private readonly Regex _pattern = new(pattern, RegexOptions.CultureInvariant);

    public override string Allowed => allowed;

    public override bool Allows(object value) => value is string text && (string.IsNullOrWhiteSpace(text) || _pattern.IsMatch(text.Trim()));
}

/// <summary>A secret: text without control characters, never shown in a message.</summary>
public sealed class SecretRuleAttribute : SettingRuleAttribute
{
    public override string Allowed => "a text without control characters (its value is not shown, it is a secret)";

    public override bool ShowsValue => false;

    public override bool Allows(object value) => value is string text && !text.Any(char.IsControl);
}
