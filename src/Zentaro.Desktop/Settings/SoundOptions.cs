using System.ComponentModel;

namespace Zentaro.Desktop.Settings;

/// <summary>The "Sound" section.</summary>
public sealed record SoundOptions
{
    public const string Section = "Sound";

    [Description("no sound at all: true or false (default false; M toggles it in the game)")]
    public string? Mute { get; init; }

    [Description("the sound effects' volume, 0 to 100 (default 100)")]
    public string? EffectsVolume { get; init; }

    /// <summary><see cref="Mute"/> read as a flag (after <see cref="Validate"/>).</summary>
    public bool MuteFlag => !string.IsNullOrWhiteSpace(Mute) && bool.Parse(Mute.Trim());

    /// <summary><see cref="EffectsVolume"/> read (after <see cref="Validate"/>).</summary>
    public int EffectsVolumeValue => string.IsNullOrWhiteSpace(EffectsVolume) ? 100 : int.Parse(EffectsVolume.Trim(), System.Globalization.CultureInfo.InvariantCulture);

    public void Validate()
    {
        if (!string.IsNullOrWhiteSpace(Mute) && !bool.TryParse(Mute.Trim(), out _))
            throw SettingsException.BadValue($"{Section}:{nameof(Mute)}", Mute, "true or false");
        if (!string.IsNullOrWhiteSpace(EffectsVolume)
            && (!int.TryParse(EffectsVolume.Trim(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int v) || v > 100))
            throw SettingsException.BadValue($"{Section}:{nameof(EffectsVolume)}", EffectsVolume, "a whole number from 0 to 100");
    }
}
