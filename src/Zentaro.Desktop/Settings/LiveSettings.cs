using Zentaro.Engine;

namespace Zentaro.Desktop.Settings;

/// <summary>
/// The settings the player changes while the game runs, as they stand now: the settings page, M and F11 set them,
/// the window and the sound follow them frame by frame, and each change is kept in the player's settings file
/// (when there is one) so that the next run starts with it. Used on the main thread only.
/// </summary>
public sealed class LiveSettings
{
    private readonly UserSettings? _file;
    private int _effectsVolume;
    private bool _mute;
    private bool _music;
    private int _musicVolume;
    private bool _fullscreen;
    private bool _vsync;
    private bool _showFrameTime;
    private bool _reducedMotion;
    private bool _symbols;
    private FacePaletteName _palette;

    /// <summary>Starts from <paramref name="settings"/>; <paramref name="file"/> keeps the changes (null: kept nowhere).</summary>
    /// <param name="reducedMotionByDefault">What reduced motion is when no setting names it: the desktop's preference.</param>
    public LiveSettings(GameSettings settings, UserSettings? file = null, bool reducedMotionByDefault = false)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _file = file;
        _effectsVolume = Math.Clamp(settings.EffectsVolume, 0, 100);
        _mute = settings.Mute;
        _music = settings.Music;
        _musicVolume = Math.Clamp(settings.MusicVolume, 0, 100);
        _fullscreen = settings.Fullscreen;
        _vsync = settings.Vsync;
        _showFrameTime = settings.ShowFrameTime;
        _reducedMotion = settings.ReducedMotion ?? reducedMotionByDefault;
        _symbols = settings.Symbols;
        _palette = settings.Palette;
    }

    /// <summary>The sound effects' volume, 0 to 100.</summary>
    public int EffectsVolume { get => _effectsVolume; set => Change(ref _effectsVolume, Math.Clamp(value, 0, 100), "Sound:EffectsVolume"); }

    /// <summary>No sound at all, music included.</summary>
    public bool Mute { get => _mute; set => Change(ref _mute, value, "Sound:Mute"); }

    public bool Music { get => _music; set => Change(ref _music, value, "Sound:Music"); }

    /// <summary>The music's volume, 0 to 100.</summary>
    public int MusicVolume { get => _musicVolume; set => Change(ref _musicVolume, Math.Clamp(value, 0, 100), "Sound:MusicVolume"); }

    public bool Fullscreen { get => _fullscreen; set => Change(ref _fullscreen, value, "Display:Fullscreen"); }

    public bool Vsync { get => _vsync; set => Change(ref _vsync, value, "Display:Vsync"); }

    public bool ShowFrameTime { get => _showFrameTime; set => Change(ref _showFrameTime, value, "Display:FrameTime"); }

    public bool ReducedMotion { get => _reducedMotion; set => Change(ref _reducedMotion, value, "Display:ReducedMotion"); }

    public bool Symbols { get => _symbols; set => Change(ref _symbols, value, "Display:Symbols"); }

    public FacePaletteName Palette
    {
        get => _palette;
        set
        {
            if (_palette == value) return;
            _palette = value;
            Keep("Display:Palette", DisplayOptions.NameOf(value));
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

    private void Change(ref bool field, bool value, string key)
    {
        if (field == value) return;
        field = value;
        Keep(key, value ? "true" : "false");
    }

    private void Change(ref int field, int value, string key)
    {
        if (field == value) return;
        field = value;
        Keep(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
