using Zentaro.Engine;
using Zentaro.Game.Actions;
using Zentaro.Game.Menus;
using Zentaro.Game.Services;

namespace Zentaro.Desktop.Settings;

/// <summary>
/// Binds the settings pages' controls to what they change: the live settings the window and the sound follow, the
/// services (ads, the player's name), the pause menu and the input map. Every change applies at once and is kept
/// in the player's settings file; the controls follow changes made elsewhere (M, F11) while they show.
/// </summary>
public sealed class SettingsScreen : Behaviour
{
    private SettingsPage _page = null!;
    private LiveSettings _live = null!;
    private Action<GameSettings>? _servicesFollow;
    private GPG_Script? _signIn;
    private GameSettings _settings = null!;

    /// <summary>Binds the game scene's settings pages, when it has them; returns the binder or null.</summary>
    /// <param name="servicesFollow">Hands the services the settings they follow (ads, the player's name); null: no services.</param>
    /// <param name="signIn">The games service's sign-in, made again under a new name.</param>
    public static SettingsScreen? Attach(SettingsPage? page, LiveSettings live, GameSettings settings, Action<GameSettings>? servicesFollow, GPG_Script? signIn = null)
    {
        ArgumentNullException.ThrowIfNull(live);
        ArgumentNullException.ThrowIfNull(settings);
        if (page is null) return null;
        var screen = page.Scene.CreateObject("SettingsScreen").AddComponent<SettingsScreen>();
        screen._page = page;
        screen._live = live;
        screen._settings = settings;
        screen._servicesFollow = servicesFollow;
        screen._signIn = signIn;
        screen.Bind();
        return screen;
    }

    /// <summary>The live settings the controls change.</summary>
    public LiveSettings Live => _live;

    private void Bind()
    {
        var p = _page;
        Show();
        p.EffectsVolume!.Changed = v => _live.EffectsVolume = v;
        p.Mute!.Changed = v => _live.Mute = v;
        p.Music!.Changed = v => _live.Music = v;
        p.MusicVolume!.Changed = v => _live.MusicVolume = v;
        p.Fullscreen!.Changed = v => _live.Fullscreen = v;
        p.Vsync!.Changed = v => _live.Vsync = v;
        p.FrameTime!.Changed = v => _live.ShowFrameTime = v;
        p.ReducedMotion!.Changed = v => _live.ReducedMotion = v;
        p.Symbols!.Changed = v => _live.Symbols = v;
        p.Palette!.Changed = i => _live.Palette = i == 1 ? FacePaletteName.HighContrast : FacePaletteName.Standard;

        p.Ads!.IsOn = _settings.AdsEnabled;
        p.Ads.Changed = on =>
        {
            _settings = _settings with { AdsEnabled = on };
            _live.Keep(SettingsKeys.Key(AdsOptions.Section, nameof(AdsOptions.Enabled)), on ? "true" : "false");
            _servicesFollow?.Invoke(_settings);
        };

        var menu = p.Menu;
        p.PauseOnFocusLoss!.IsOn = menu?.PauseOnFocusLoss ?? _settings.PauseOnFocusLoss;
        p.PauseOnFocusLoss.Changed = on =>
        {
            if (menu is not null) menu.PauseOnFocusLoss = on;
            _live.Keep(SettingsKeys.Key(GameOptions.Section, nameof(GameOptions.PauseOnFocusLoss)), on ? "true" : "false");
        };

        p.ShowName(_settings.PlayerName);
        p.NameCommitted = NameCommitted;

        if (p.Keys is { } keys)
        {
            keys.Changed = KeepBinding;
            keys.WasReset = ForgetBindings;
        }
    }

    protected override void OnInterface()
    {
        // M and F11 change the live settings anywhere; a page that shows follows them.
        if (_page.Menu is { IsOpen: true }) Show();
    }

    private void Show()
    {
        var p = _page;
        p.EffectsVolume!.Value = _live.EffectsVolume;
        p.Mute!.IsOn = _live.Mute;
        p.Music!.IsOn = _live.Music;
        p.MusicVolume!.Value = _live.MusicVolume;
        p.Fullscreen!.IsOn = _live.Fullscreen;
        p.Vsync!.IsOn = _live.Vsync;
        p.FrameTime!.IsOn = _live.ShowFrameTime;
        p.ReducedMotion!.IsOn = _live.ReducedMotion;
        p.Symbols!.IsOn = _live.Symbols;
        p.Palette!.Index = _live.Palette == FacePaletteName.HighContrast ? 1 : 0;
    }

    // The games service signs in under the new name, and the leaderboards show the name it signed in under.
    private void NameCommitted(string name)
    {
        _settings = _settings with { PlayerName = name.Length == 0 ? null : name };
        _live.Keep(SettingsKeys.Key(PlayerOptions.Section, nameof(PlayerOptions.Name)), _settings.PlayerName);
        if (_servicesFollow is null) return;
        _servicesFollow(_settings);
        if (_settings.PlayerName is not null) _signIn?.AuthenticateUser();
    }

    // An action's keys are one comma-separated value; keys the file held for it as a list go.
    private void KeepBinding(GameAction action)
    {
        string key = $"{SettingsKeys.InputSection}:{action}";
        var changes = Children(key).Select(k => new KeyValuePair<string, string?>(k, null)).ToList();
        changes.Add(new(key, string.Join(",", Input.ActionMap().BindingsOf(action))));
        _live.Keep(changes);
    }

    private void ForgetBindings() =>
        _live.Keep(Children(SettingsKeys.InputSection).Select(k => new KeyValuePair<string, string?>(k, null)).ToList());

    private List<string> Children(string prefix) =>
        [.. _live.FileValues.Keys.Where(k => k.StartsWith(prefix + ":", StringComparison.OrdinalIgnoreCase))];
}
