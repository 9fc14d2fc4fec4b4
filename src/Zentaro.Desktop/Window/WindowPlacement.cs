using System.Globalization;
using Raylib_cs;
using Zentaro.Desktop.Settings;

namespace Zentaro.Desktop.Window;

/// <summary>
/// The windowed size and place across runs: restored when the window opens (a place that lies off every monitor,
/// say of a screen since unplugged, leaves the window centred), and kept in the player's settings once the player
/// has left the window still for a moment after moving or resizing it, never frame by frame.
/// </summary>
internal sealed class WindowPlacement
{
    /// <summary>How long the window must stay put before its new size and place are kept.</summary>
    public const float SettleSeconds = 0.5f;

    // Of the window's top edge at least this much must lie on a monitor, so the player can reach and drag it.
    private const int GrabWidth = 64;
    private const int GrabHeight = 24;

    private readonly LiveSettings _live;
    private Rect _kept;
    private Rect _seen;
    private float _still;

    public WindowPlacement(LiveSettings live)
    {
        _live = live;
        _kept = _seen = Current();
    }

    /// <summary>A rectangle on the desktop, in pixels: its top-left corner and size.</summary>
    public readonly record struct Rect(int X, int Y, int Width, int Height);

    // Of a monitor whose work area is not known, what a window may not take: its title bar and a panel along an edge.
    private const int ReservedHeight = 64;
    private const int ReservedWidth = 16;

    /// <summary>
    /// The largest size of the same shape as <paramref name="width"/> × <paramref name="height"/> that fits a monitor
    /// of the given size with room for a title bar and a panel, never below the smallest window; the size itself
    /// when it fits (a monitor of unknown size: 0).
    /// </summary>
    public static (int Width, int Height) FitToMonitor(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (width, height);
        return FitToRoom(width, height, monitorWidth - ReservedWidth, monitorHeight - ReservedHeight);
    }

    /// <summary>
    /// The largest size of the same shape as <paramref name="width"/> × <paramref name="height"/> within
    /// <paramref name="roomWidth"/> × <paramref name="roomHeight"/>, never below the smallest window; the size itself
    /// when it fits.
    /// </summary>
    public static (int Width, int Height) FitToRoom(int width, int height, int roomWidth, int roomHeight)
    {
        if (roomWidth <= 0 || roomHeight <= 0 || width <= 0 || height <= 0) return (width, height);
        if (width <= roomWidth && height <= roomHeight) return (width, height);
        float k = Math.Min(roomWidth / (float)width, roomHeight / (float)height);
        return (Math.Max(UiLayout.MinimumWidth, (int)(width * k)), Math.Max(UiLayout.MinimumHeight, (int)(height * k)));
    }

    /// <summary>
    /// Makes the just-opened window fit its monitor, centred on it, when it is larger: within the monitor's work area
    /// (what its panels and docks leave) less the window's frame when the window library tells them, else within
    /// <see cref="FitToMonitor"/>'s room.
    /// </summary>
    public static void FitOnMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Rect room;
        if (MonitorWorkArea.Of(monitor) is { } area)
        {
            var frame = MonitorWorkArea.WindowFrame();
            room = new Rect(area.X + frame.Left, area.Y + frame.Top, area.Width - frame.Left - frame.Right, area.Height - frame.Top - frame.Bottom);
        }
        else
        {
            var at = Raylib.GetMonitorPosition(monitor);
            int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
            room = new Rect((int)at.X + (ReservedWidth / 2), (int)at.Y + (ReservedHeight / 2), mw - ReservedWidth, mh - ReservedHeight);
        }

        var (fw, fh) = FitToRoom(w, h, room.Width, room.Height);
        if ((fw, fh) == (w, h)) return;
        Raylib.SetWindowSize(fw, fh);
        Raylib.SetWindowPosition(room.X + ((room.Width - fw) / 2), room.Y + ((room.Height - fh) / 2));
        Zentaro.Engine.Log.Info($"The window of {w} × {h} does not fit the monitor's {room.Width} × {room.Height} of room: it opens at {fw} × {fh}.");
    }

    /// <summary>Moves the just-opened window to <paramref name="position"/> when that lies on a monitor; else leaves it centred.</summary>
    public static void Restore((int X, int Y)? position)
    {
        if (position is not { } p) return;
        var window = new Rect(p.X, p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (Reachable(window, Monitors())) Raylib.SetWindowPosition(p.X, p.Y);
    }

    /// <summary>Whether enough of the window's top edge lies on one of the monitors to grab it.</summary>
    public static bool Reachable(Rect window, IEnumerable<Rect> monitors)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        foreach (var m in monitors)
        {
            int left = Math.Max(window.X, m.X), right = Math.Min(window.X + window.Width, m.X + m.Width);
            int top = Math.Max(window.Y, m.Y), bottom = Math.Min(window.Y + Math.Min(window.Height, GrabHeight), m.Y + m.Height);
            if (right - left >= Math.Min(GrabWidth, window.Width) && bottom - top >= Math.Min(GrabHeight, window.Height)) return true;
        }

        return false;
    }

    /// <summary>Called every frame: keeps a new windowed size or place once it has settled.</summary>
    public void Track(float deltaTime, bool fullscreen)
    {
        if (fullscreen || Raylib.IsWindowMinimized() || Raylib.IsWindowMaximized()) return;
        var now = Current();
        if (now != _seen)
        {
            _seen = now;
            _still = 0;
            return;
        }

        if (now == _kept) return;
        _still += deltaTime;
        if (_still < SettleSeconds) return;
        _kept = now;
        _live.Keep(
        [
            new(SettingsKeys.Key(WindowOptions.Section, nameof(WindowOptions.X)), Text(now.X)),
            new(SettingsKeys.Key(WindowOptions.Section, nameof(WindowOptions.Y)), Text(now.Y)),
            new(SettingsKeys.Key(WindowOptions.Section, nameof(WindowOptions.Width)), Text(now.Width)),
            new(SettingsKeys.Key(WindowOptions.Section, nameof(WindowOptions.Height)), Text(now.Height)),
        ]);
    }

    private static Rect Current()
    {
        var p = Raylib.GetWindowPosition();
        return new Rect((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private static List<Rect> Monitors()
    {
        var list = new List<Rect>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            list.Add(new Rect((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }

        return list;
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
