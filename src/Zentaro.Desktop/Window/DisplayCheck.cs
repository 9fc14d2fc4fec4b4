using System.Runtime.InteropServices;
using Zentaro.Desktop.About;

namespace Zentaro.Desktop.Window;

/// <summary>
/// Finds out, before the window library starts, whether a window can be had at all: on Linux it needs an X11
/// display (directly or through XWayland). Without one the window library would crash the process.
/// </summary>
internal static unsafe class DisplayCheck
{
    /// <summary>Why no window can open, or null when a display answers (or the platform needs no check).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "DISPLAY is not set"
                : "DISPLAY is not set (a Wayland session needs XWayland for this window)";
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out nint x11)) return "the X11 library libX11.so.6 is not installed";
        try
        {
            var open = (delegate* unmanaged[Cdecl]<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            nint connection = open(0);
            if (connection == 0) return $"the X display '{display}' does not answer";
            _ = close(connection);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }

    /// <summary>The one line said when there is no display.</summary>
    public static string Message(string problem) =>
        $"No display for the window: {problem}. Run with --headless to play without one, or under Xvfb: xvfb-run {ProgramCommand.Current()}.";
}
