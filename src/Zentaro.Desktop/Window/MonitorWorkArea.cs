using Zentaro.Engine;

namespace Zentaro.Desktop.Window;

/// <summary>
/// What the window library knows and Raylib does not say: a monitor's work area (the desktop less its panels and
/// docks, the whole monitor on a desktop without them) and the frame the window manager puts around the window.
/// Where those functions cannot be reached (<see cref="WindowLibraryFunctions"/>), both are unknown.
/// </summary>
internal static unsafe class MonitorWorkArea
{
    private static nint[]? _functions;
    private static bool _looked;

    /// <summary>The work area of monitor <paramref name="monitor"/> (Raylib's numbering) on the desktop; null when unknown.</summary>
    public static WindowPlacement.Rect? Of(int monitor)
    {
        if (Functions() is not { } f) return null;
        int count = 0;
        var monitors = ((delegate* unmanaged[Cdecl]<int*, nint*>)f[0])(&count);
        if (monitors == null || monitor < 0 || monitor >= count) return null;
        int x = 0, y = 0, w = 0, h = 0;
        ((delegate* unmanaged[Cdecl]<nint, int*, int*, int*, int*, void>)f[1])(monitors[monitor], &x, &y, &w, &h);
        return w > 0 && h > 0 ? new WindowPlacement.Rect(x, y, w, h) : null;
    }

    /// <summary>The widths of the current window's frame on each side (0 without a window manager or when unknown).</summary>
    public static (int Left, int Top, int Right, int Bottom) WindowFrame()
    {
        if (Functions() is not { } f) return default;
        nint window = ((delegate* unmanaged[Cdecl]<nint>)f[2])();
        if (window == 0) return default;
        int left = 0, top = 0, right = 0, bottom = 0;
        ((delegate* unmanaged[Cdecl]<nint, int*, int*, int*, int*, void>)f[3])(window, &left, &top, &right, &bottom);
        return (Math.Max(0, left), Math.Max(0, top), Math.Max(0, right), Math.Max(0, bottom));
    }

    private static nint[]? Functions()
    {
        if (_looked) return _functions;
        _looked = true;
        _functions = WindowLibraryFunctions.Find(["glfwGetMonitors", "glfwGetMonitorWorkarea", "glfwGetCurrentContext", "glfwGetWindowFrameSize"], out string why);
        if (_functions is null) Log.Info($"The monitors' work areas are not known ({why}): a window keeps a title bar's and a panel's room free.");
        return _functions;
    }
}
