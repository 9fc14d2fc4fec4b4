/*
 * Holds the sound settings and their defaults: not muted, effects at 100, music off with its
 * volume at 60. The switches are stored apart from the volumes, so muting leaves both volume
 * numbers as they were.
 */
using Zentaro.Settings;

namespace Zentaro.Desktop.Settings;

/// <summary>The "Sound" section.</summary>
public sealed record SoundOptions
{
    public const string Section = "Sound";

    /// <summary>The loudest a volume goes; 0 is silent.</summary>
    public const int MaxVolume = 100;

    [Setting("no sound at all (M toggles it anywhere and keeps the choice)")]
    public bool Mute { get; set; }

    [Setting("the sound effects' volume")]
    [RangeRule(0, MaxVolume)]
    public int EffectsVolume { get; set; } = MaxVolume;

    [Setting("a short calm music loop, synthesised like the effects")]
    public bool Music { get; set; }

    [Setting("the music's volume")]
    [RangeRule(0, MaxVolume)]
    public int MusicVolume { get; set; } = 60;
}
