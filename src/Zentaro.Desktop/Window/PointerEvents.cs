using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zentaro.Desktop.Runs;
using Zentaro.Engine;

namespace Zentaro.Desktop.Window;

/// <summary>
/// The pointer's presses, releases and moves in the order the window system sent them. Raylib keeps only the
/// state of the mouse after the events of a frame, so a click whose press and release both arrive between two
/// frames (a touchpad's tap, a quick flick) leaves no trace in it. On Linux the GLFW inside Raylib's library is
/// asked directly for its button and cursor callbacks (found through the library's symbol table); each event is
/// recorded here and handed on to Raylib's own callback, so Raylib's state stays as it was. Where that cannot be
/// done (another platform, a stripped library) <see cref="Hooked"/> is false and the window reads the state once a
/// frame, as before.
/// </summary>
internal static unsafe class PointerEvents
{
    private const int LeftButton = 0;
    public const int QueueCapacity = 256;
    private const int Capacity = QueueCapacity;

    private static readonly PointerSample[] Queue = new PointerSample[Capacity];
    private static int _count;
    private static bool _down;
    private static Vector2 _position;
    private static nint _window;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibButton;
    private static delegate* unmanaged[Cdecl]<nint, double, double, void> _raylibCursor;

    /// <summary>Whether the events are being recorded (else the window reads the pointer's state).</summary>
    public static bool Hooked { get; private set; }

    /// <summary>
    /// Starts recording the window's pointer events; call after the window opened, on its thread. Returns whether it
    /// could.
    /// </summary>
    public static bool Install()
    {
        if (Hooked) return true;
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess) return false;
        if (Functions() is not { } f) return false;
        var currentContext = (delegate* unmanaged[Cdecl]<nint>)f.CurrentContext;
        nint window = currentContext();
        if (window == 0) return false;
        _window = window;
        _position = Raylib.GetMousePosition();
        _down = Raylib.IsMouseButtonDown(MouseButton.Left);
        _count = 0;
        var setButton = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)f.SetButton;
        var setCursor = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, double, double, void>, delegate* unmanaged[Cdecl]<nint, double, double, void>>)f.SetCursor;
        _raylibButton = setButton(window, &OnButton);
        _raylibCursor = setCursor(window, &OnCursor);
        Hooked = true;
        return true;
    }

    /// <summary>Stops recording (the window is about to close); Raylib's callbacks are put back.</summary>
    public static void Uninstall()
    {
        if (!Hooked) return;
        Hooked = false;
        if (Functions() is { } f && _window != 0)
        {
            var setButton = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)f.SetButton;
            var setCursor = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, double, double, void>, delegate* unmanaged[Cdecl]<nint, double, double, void>>)f.SetCursor;
            setButton(_window, _raylibButton);
            setCursor(_window, _raylibCursor);
        }

        _window = 0;
        _count = 0;
    }

    /// <summary>
    /// Moves the events recorded since the last call into <paramref name="into"/>, in order, each as the pointer's
    /// state after it, and ends with the state now. Moves while the button is up are folded into the next event.
    /// </summary>
    public static void Drain(List<PointerSample> into)
    {
        for (int i = 0; i < _count; i++) into.Add(Queue[i]);
        _count = 0;
        into.Add(new PointerSample(_position, _down));
    }

    private static void Add(PointerSample sample)
    {
        // A queue that is never drained (a window frame that does not read the pointer) keeps its latest events.
        if (_count == Capacity)
        {
            Array.Copy(Queue, 1, Queue, 0, Capacity - 1);
            _count--;
        }

        Queue[_count++] = sample;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton && (action == 1) != _down)
        {
            _down = action == 1;
            Add(new PointerSample(_position, _down));
        }

        if (_raylibButton != null) _raylibButton(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnCursor(nint window, double x, double y)
    {
        _position = new Vector2((float)x, (float)y);
        if (_down) Add(new PointerSample(_position, true));
        if (_raylibCursor != null) _raylibCursor(window, x, y);
    }

    private readonly record struct GlfwFunctions(nint CurrentContext, nint SetButton, nint SetCursor);

    private static GlfwFunctions? _functions;
    private static bool _looked;

    // The GLFW functions' addresses, looked up once.
    private static GlfwFunctions? Functions()
    {
        if (_looked) return _functions;
        _looked = true;
        if (WindowLibraryFunctions.Find(["glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback"], out string why) is not { } f) return Unavailable(why);
        return _functions = new GlfwFunctions(f[0], f[1], f[2]);
    }

    private static GlfwFunctions? Unavailable(string why)
    {
        Log.Info($"Pointer events are read once a frame ({why}): a click shorter than a frame may be missed.");
        return null;
    }
}
