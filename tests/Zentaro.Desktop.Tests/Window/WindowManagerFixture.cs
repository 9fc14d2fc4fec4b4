using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Zentaro.Desktop.Tests.Window;

/// <summary>
/// An Xvfb server of its own with a window manager (openbox) on it: only a window manager minimises a window and
/// moves the focus, as a desktop does. The process's DISPLAY is left alone; a test opens its window there inside
/// <see cref="OnDisplay{T}"/>. <see cref="WindowManagerProblem"/> says why there is none.
/// </summary>
public sealed class WindowManagerFixture : DisplayFixture
{
    private readonly Process? _manager;
    private readonly string? _problem;

    public WindowManagerFixture()
        : base(ownServer: true)
    {
        // Never a window manager on a desktop's own display.
        if (!OwnsServer) return;
        try
        {
            var start = new ProcessStartInfo("openbox") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            start.Environment["DISPLAY"] = Display;
            _manager = Process.Start(start);
            if (_manager is not null)
            {
                _manager.ErrorDataReceived += (_, _) => { };
                _manager.OutputDataReceived += (_, _) => { };
                _manager.BeginErrorReadLine();
                _manager.BeginOutputReadLine();
            }
        }
        catch (System.ComponentModel.Win32Exception)
        {
            _problem = "openbox is not installed (apt-get install openbox): no window manager to minimise the window.";
        }
    }

    /// <summary>Why there is no display of this fixture's own with a window manager, or null.</summary>
    public string? WindowManagerProblem => Problem ?? _problem ?? (_manager is null ? "No Xvfb server of the test's own to run a window manager on (apt-get install xvfb)." : null);

    /// <summary>Runs <paramref name="run"/> with the window library pointed at this display, then points it back.</summary>
    public T OnDisplay<T>(Func<T> run)
    {
        ArgumentNullException.ThrowIfNull(run);
        string? before = Environment.GetEnvironmentVariable("DISPLAY");
        // The window library reads DISPLAY from the native environment each time it opens a window.
        _ = setenv("DISPLAY", Display!, 1);
        try
        {
            return run();
        }
        finally
        {
            if (before is null) _ = unsetenv("DISPLAY");
            else _ = setenv("DISPLAY", before, 1);
        }
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int unsetenv(string name);

    protected override void Dispose(bool disposing)
    {
        if (disposing && _manager is { HasExited: false })
        {
            _manager.Kill();
            _manager.WaitForExit(2000);
        }

        _manager?.Dispose();
        base.Dispose(disposing);
    }
}
