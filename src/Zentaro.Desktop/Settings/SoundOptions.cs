using Zentaro.Settings;

namespace Zentaro.Desktop.Settings;

/// <summary>The "Sound" section.</summary>
public sealed record SoundOptions
{
    public const string Section = "Sound";

    [Setting("no sound at all (M toggles it anywhere and keeps the choice)")]
    public bool Mute { get; set; }

    [Setting("the sound effects' volume")]
    [RangeRule(0, 100)]
    public int EffectsVolume { get; set; } = 100;

    [Setting("a short calm music loop, synthesised like the effects")]
    public bool Music { get; set; }

    [Setting("the music's volume")]
    [RangeRule(0, 100)]
    public int MusicVolume { get; set; } = 60;
}
