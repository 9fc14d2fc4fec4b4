using System.Globalization;
using Zentaro.Engine;

namespace Zentaro.Desktop.Settings;

/// <summary>
/// The settings the player changes while the game runs, as they stand now: the settings page, M and F11 set them,
/// the window and the sound follow them frame by frame, and each change is kept in the player's settings file
/// (when there is one) under its record's key, so that the next run starts with it. Used on the main thread only.
/// </summary>
public sealed class LiveSettings
{
    private readonly UserSettings? _file;
    private readonly SoundOptions _sound;
    private readonly DisplayOptions _display;
    private bool _reducedMotion;

    /// <summary>Starts from <paramref name="settings"/>; <paramref name="file"/> keeps the changes (null: kept nowhere).</summary>
    /// <param name="reducedMotionByDefault">What reduced motion is when no setting names it: the desktop's preference.</param>
    public LiveSettings(GameSettings settings, UserSettings? file = null, bool reducedMotionByDefault = false)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Started = settings;
        _file = file;
        // Copies: the live values move, the settings they started from do not.
        _sound = settings.Sound with { EffectsVolume = Volume(settings.EffectsVolume), MusicVolume = Volume(settings.MusicVolume) };
        _display = settings.Display with { };
        _reducedMotion = settings.ReducedMotion ?? reducedMotionByDefault;
    }

    /// <summary>The settings the run started with, for those that do not change while it runs.</summary>
    public GameSettings Started { get; }

    /// <summary>The sound effects' volume, 0 to 100.</summary>
    public int EffectsVolume
    {
        get => _sound.EffectsVolume;
        set
        {
            if (_sound.EffectsVolume == Volume(value)) return;
            _sound.EffectsVolume = Volume(value);
            Kept(SoundOptions.Section, nameof(SoundOptions.EffectsVolume), _sound.EffectsVolume);
        }
    }

    /// <summary>No sound at all, music included.</summary>
    public bool Mute { get => _sound.Mute; set { if (_sound.Mute == value) return; _sound.Mute = value; Kept(SoundOptions.Section, nameof(SoundOptions.Mute), _sound.Mute); } }

    public bool Music { get => _sound.Music; set { if (_sound.Music == value) return; _sound.Music = value; Kept(SoundOptions.Section, nameof(SoundOptions.Music), _sound.Music); } }

    /// <summary>The music's volume, 0 to 100.</summary>
    public int MusicVolume
    {
        get => _sound.MusicVolume;
        set
        {
            if (_sound.MusicVolume == Volume(value)) return;
            _sound.MusicVolume = Volume(value);
            Kept(SoundOptions.Section, nameof(SoundOptions.MusicVolume), _sound.MusicVolume);
        }
    }

    public bool Fullscreen { get => _display.Fullscreen; set { if (_display.Fullscreen == value) return; _display.Fullscreen = value; Kept(DisplayOptions.Section, nameof(DisplayOptions.Fullscreen), _display.Fullscreen); } }

    public bool Vsync { get => _display.Vsync; set { if (_display.Vsync == value) return; _display.Vsync = value; Kept(DisplayOptions.Section, nameof(DisplayOptions.Vsync), _display.Vsync); } }

    public bool ShowFrameTime { get => _display.FrameTime; set { if (_display.FrameTime == value) return; _display.FrameTime = value; Kept(DisplayOptions.Section, nameof(DisplayOptions.FrameTime), _display.FrameTime); } }

    public bool ReducedMotion { get => _reducedMotion; set { if (_reducedMotion == value) return; _reducedMotion = value; Kept(DisplayOptions.Section, nameof(DisplayOptions.ReducedMotion), _reducedMotion); } }

    public bool Symbols { get => _display.Symbols; set { if (_display.Symbols == value) return; _display.Symbols = value; Kept(DisplayOptions.Section, nameof(DisplayOptions.Symbols), _display.Symbols); } }

    public FacePaletteName Palette
    {
        get => _display.PaletteName;
        set
        {
            if (_display.PaletteName == value) return;
            _display.Palette = DisplayOptions.NameOf(value);
            Keep(SettingsKeys.Key(DisplayOptions.Section, nameof(DisplayOptions.Palette)), _display.Palette);
        }
    }

    /// <summary>Keeps one value in the player's settings file (null removes it); a file that cannot be written is one log line.</summary>
    public void Keep(string key, string? value) => Keep([new KeyValuePair<string, string?>(key, value)]);

    /// <summary>Keeps several values with one rewrite of the file.</summary>
    public void Keep(IEnumerable<KeyValuePair<string, string?>> changes)
    {
        if (_file is null) return;
        try
        {
            _file.Set(changes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not keep a setting in {_file.FilePath}: {e.Message}");
        }
    }

    /// <summary>The values the player's settings file holds now (empty without a file).</summary>
    public IReadOnlyDictionary<string, string> FileValues => _file?.Values ?? new Dictionary<string, string>();

    private static int Volume(int value) => Math.Clamp(value, 0, SoundOptions.MaxVolume);

    private void Kept(string section, string property, bool value) => Keep(SettingsKeys.Key(section, property), value ? "true" : "false");

    private void Kept(string section, string property, int value) => Keep(SettingsKeys.Key(section, property), value.ToString(CultureInfo.InvariantCulture));
}
