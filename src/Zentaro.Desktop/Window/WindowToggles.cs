using System.Numerics;
using Raylib_cs;
using Zentaro.Engine;

namespace Zentaro.Desktop.Window;

/// <summary>
/// What the window does anywhere, in play or in a menu: the Mute action turns all sound off and on, the
/// ToggleFullscreen action (F11, Alt+Enter) fills the screen and back to the window's own size and place. Each
/// change is handed to <see cref="Changed"/> ("Sound:Mute", "Display:Fullscreen") so the next run starts with it.
/// </summary>
internal sealed class WindowToggles
{
    private Vector2 _windowedPosition;
    private (int Width, int Height) _windowedSize;

    public WindowToggles(bool mute, bool fullscreen, int effectsVolume)
    {
        Volume = Math.Clamp(effectsVolume, 0, 100);
        Muted = mute;
        ApplyVolume();
        if (fullscreen) SetFullscreen(true);
    }

    /// <summary>Told of every change: the setting's key and its new value.</summary>
    public Action<string, string>? Changed { get; set; }

    public bool Muted { get; private set; }

    public bool Fullscreen { get; private set; }

    /// <summary>The sound effects' volume, 0 to 100.</summary>
    public int Volume { get; private set; }

    /// <summary>Acts on the frame's toggle actions.</summary>
    public void Update(InputState input)
    {
        if (input.GetActionDown(InputAction.Mute))
        {
            Muted = !Muted;
            ApplyVolume();
            Changed?.Invoke("Sound:Mute", Muted ? "true" : "false");
        }

        if (input.GetActionDown(InputAction.ToggleFullscreen))
        {
            SetFullscreen(!Fullscreen);
            Changed?.Invoke("Display:Fullscreen", Fullscreen ? "true" : "false");
        }
    }

    private void ApplyVolume() => Raylib.SetMasterVolume(Muted ? 0f : Volume / 100f);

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
