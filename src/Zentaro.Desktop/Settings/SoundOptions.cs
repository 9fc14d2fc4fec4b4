/*
 * Holds the sound settings as raw text and turns them into flags and volumes. Validate runs first
 * and refuses unreadable text with an error naming the full key, such as Sound:Mute; the typed
 * getters then parse without guarding, so on unvalidated text they can throw. Blank text passes
 * validation, and each getter supplies its default.
 */
using System.ComponentModel;

namespace Zentaro.Desktop.Settings;

/// <summary>The "Sound" section.</summary>
public sealed record SoundOptions
{
    public const string Section = "Sound";

    [Description("no sound at all: true or false (default false; M toggles it in the game)")]
    public string? Mute { get; set; }

    [Description("the sound effects' volume, 0 to 100 (default 100)")]
    public string? EffectsVolume { get; set; }

    [Description("a short calm music loop under the game: true or false (default false)")]
    public string? Music { get; set; }

    [Description("the music's volume, 0 to 100 (default 60)")]
    public string? MusicVolume { get; set; }

    /// <summary><see cref="Music"/> read as a flag (after <see cref="Validate"/>).</summary>
    public bool MusicFlag => !string.IsNullOrWhiteSpace(Music) && bool.Parse(Music.Trim());

    /// <summary><see cref="MusicVolume"/> read (after <see cref="Validate"/>).</summary>
    public int MusicVolumeValue => string.IsNullOrWhiteSpace(MusicVolume) ? 60 : int.Parse(MusicVolume.Trim(), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary><see cref="Mute"/> read as a flag (after <see cref="Validate"/>).</summary>
    public bool MuteFlag => !string.IsNullOrWhiteSpace(Mute) && bool.Parse(Mute.Trim());

    /// <summary><see cref="EffectsVolume"/> read (after <see cref="Validate"/>).</summary>
    public int EffectsVolumeValue => string.IsNullOrWhiteSpace(EffectsVolume) ? 100 : int.Parse(EffectsVolume.Trim(), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Stops at the first bad value, as the helpers throw, so a second bad setting is reported only
    /// once the first is mended.
    /// </summary>
    public void Validate()
    {
        Flag(nameof(Mute), Mute);
        Flag(nameof(Music), Music);
        Volume(nameof(EffectsVolume), EffectsVolume);
        Volume(nameof(MusicVolume), MusicVolume);
    }

    private static void Flag(string key, string? value)
    {
        // Letter case does not matter to TryParse, so "True" passes while "1" and "yes" are
        // refused.
        if (!string.IsNullOrWhiteSpace(value) && !bool.TryParse(value.Trim(), out _))
            throw SettingsException.BadValue($"{Section}:{key}", value, "true or false");
    }

    private static void Volume(string key, string? value)
    {
        // NumberStyles.None admits digits only: "-5" and "+5" fail to parse, "101" parses but
        // exceeds the limit, and " 80 " passes once trimmed.
        if (!string.IsNullOrWhiteSpace(value)
            && (!int.TryParse(value.Trim(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int v) || v > 100))
            throw SettingsException.BadValue($"{Section}:{key}", value, "a whole number from 0 to 100");
    }
}
