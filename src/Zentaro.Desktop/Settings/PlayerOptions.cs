using System.ComponentModel;

namespace Zentaro.Desktop.Settings;

/// <summary>The "Player" section: what the player chose (the game's own settings file keeps it).</summary>
public sealed record PlayerOptions
{
    public const string Section = "Player";

    /// <summary>Longer names are no name a board can show.</summary>
    public const int MaxNameLength = 64;

    [Description("signs the player in under this name; empty plays as a guest")]
    public string? Name { get; init; }

    public void Validate() => SettingRules.Text($"{Section}:{nameof(Name)}", Name, MaxNameLength);
}
