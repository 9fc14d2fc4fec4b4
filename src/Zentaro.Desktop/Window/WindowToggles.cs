using System.Numerics;
using Raylib_cs;
using Zentaro.Desktop.Settings;
using Zentaro.Engine;
using Zentaro.Game.Actions;

namespace Zentaro.Desktop.Window;

/// <summary>
/// Keeps the window and the sound as the live settings say, frame by frame: fullscreen, vsync, the mute, the
/// effects' and the music's volumes. The Mute action (M) and the ToggleFullscreen action (F11, Alt+Enter) change
/// those settings anywhere, in play or in a menu; the settings keep every change for the next run.
/// </summary>
internal sealed class WindowToggles
{
    private readonly LiveSettings _live;
    private readonly RaylibAudioBackend? _audio;
    private readonly bool _controlsVsync;
    private Vector2 _windowedPosition;
    private (int Width, int Height) _windowedSize;
    private bool? _vsync;
    private float _masterVolume = -1;

    /// <param name="controlsVsync">False leaves vsync as the window opened (the render benchmark measures without it).</param>
    public WindowToggles(LiveSettings live, RaylibAudioBackend? audio, bool controlsVsync)
    {
        _live = live;
        _audio = audio;
        _controlsVsync = controlsVsync;
        // A new run in the same window finds it as the last one left it.
        Fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        Apply();
    }

    public LiveSettings Live => _live;

    public bool Fullscreen { get; private set; }

    private const double MuteNoticeSeconds = 1.5;

    /// <summary>Until when (Raylib's clock) the window shows that the Mute action just muted or unmuted the game.</summary>
    public double MuteNoticeUntil { get; private set; } = double.NegativeInfinity;

    /// <summary>Acts on the frame's toggle actions (unless <paramref name="actions"/> is false), then follows the settings.</summary>
    public void Update(InputState input, bool actions = true)
    {
        if (actions && input.GetActionDown(GameAction.Mute))
        {
            _live.Mute = !_live.Mute;
            MuteNoticeUntil = Raylib.GetTime() + MuteNoticeSeconds;
        }

        if (actions && input.GetActionDown(GameAction.ToggleFullscreen)) _live.Fullscreen = !_live.Fullscreen;
        Apply();
    }

    /// <summary>Brings the window and the sound to what the settings say now; cheap when nothing changed.</summary>
    public void Apply()
    {
        if (_live.Fullscreen != Fullscreen) SetFullscreen(_live.Fullscreen);
        if (_controlsVsync && _live.Vsync != _vsync) SetVsync(_live.Vsync);
        float master = _live.Mute ? 0f : 1f;
        if (master != _masterVolume)
        {
            Raylib.SetMasterVolume(master);
            _masterVolume = master;
        }

        if (_audio is null) return;
        _audio.EffectsVolume = _live.EffectsVolume / (float)SoundOptions.MaxVolume;
        _audio.UpdateMusic(_live.Music && !_live.Mute, _live.MusicVolume / (float)SoundOptions.MaxVolume);
    }

    private void SetVsync(bool on)
    {
        if (on) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(on ? 60 : _live.Started.Display.MaxFrameRate);
        _vsync = on;
    }

    // A borderless window the size of the monitor: no change of video mode, so switching is quick and the
    // desktop stays as it was. The window's own size and place are kept for the way back.
    private void SetFullscreen(bool on)
    {
        if (on == Fullscreen) return;
        if (on)
        {
            _windowedPosition = Raylib.GetWindowPosition();
            _windowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Raylib.ToggleBorderlessWindowed();
        }
        else
        {
            Raylib.ToggleBorderlessWindowed();
            if (_windowedSize.Width > 0)
            {
                Raylib.SetWindowSize(_windowedSize.Width, _windowedSize.Height);
                Raylib.SetWindowPosition((int)_windowedPosition.X, (int)_windowedPosition.Y);
            }
        }

        Fullscreen = on;
    }
}
