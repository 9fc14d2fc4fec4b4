namespace Zentaro.Settings;

/// <summary>
/// What a setting means, for --help and the settings reference; the record's initial value is its default, shown
/// beside it unless <see cref="Default"/> says it in words.
/// </summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class SettingAttribute(string meaning) : Attribute
{
    /// <summary>What the setting does, in a few words.</summary>
    public string Meaning { get; } = meaning;

    /// <summary>The default in words, where the initial value alone does not say it (e.g. "the desktop's preference").</summary>
    public string? Default { get; init; }
}
