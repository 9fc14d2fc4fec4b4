using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Zentaro.Desktop.Tests.Window;

/// <summary>
/// Finds an X display for the window tests that run the game in this process: the one in DISPLAY, or an Xvfb server
/// started here, which then becomes this process's DISPLAY. A test calls <see cref="Zentaro.Tests.Requires.Display"/>
/// first: without a display it is skipped with the reason, or fails when the environment variable CI is set.
/// </summary>
public class DisplayFixture : IDisposable
{
    private readonly Process? _xvfb;

    public DisplayFixture()
        : this(ownServer: false)
    {
    }

    /// <param name="ownServer">
    /// Start an Xvfb server of this fixture's own even when DISPLAY is set, and leave the process's DISPLAY alone.
    /// </param>
    protected DisplayFixture(bool ownServer)
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!ownServer && !string.IsNullOrEmpty(display))
        {
            Display = display;
            return;
        }

        try
        {
            // Xvfb picks a free display itself and writes its number to the descriptor given: no lock-file guessing,
            // and stale locks left by killed servers do not get in the way. Without -noreset the server starts
            // itself over each time its last client leaves, and a window opened in that moment finds no display.
            var p = Process.Start(new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 1920x1080x24 -nolisten tcp -noreset")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            });
            if (p is not null)
            {
                p.ErrorDataReceived += (_, _) => { };
                p.BeginErrorReadLine();
                var line = p.StandardOutput.ReadLineAsync();
                if (line.Wait(TimeSpan.FromSeconds(10)) && int.TryParse(line.Result, out int n) && !p.HasExited)
                {
                    _xvfb = p;
                    Display = $":{n}";
                }
                else
                {
                    if (!p.HasExited) p.Kill();
                    p.Dispose();
                }
            }
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Without Xvfb a display of the desktop's own still serves a program started with it.
            if (ownServer && !string.IsNullOrEmpty(display)) Display = display;
            else Problem = "Xvfb is not installed (apt-get install xvfb) and DISPLAY is not set.";
        }

        Problem ??= Display is null ? "No X display could be started." : null;
        if (Display is not null && !ownServer)
        {
            // The window library reads DISPLAY from the native environment, which Environment.SetEnvironmentVariable
            // does not change on Unix.
            Environment.SetEnvironmentVariable("DISPLAY", Display);
            _ = setenv("DISPLAY", Display, 1);
        }
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    /// <summary>The display to use, or null when there is none.</summary>
    public string? Display { get; }

    /// <summary>Why there is no display.</summary>
    public string? Problem { get; }

    /// <summary>Whether the display is an Xvfb server this fixture started (and so nobody else's desktop).</summary>
    protected bool OwnsServer => _xvfb is not null;

    public void Dispose()
    {
        Dispose(disposing: true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (!disposing) return;
        if (_xvfb is { HasExited: false })
        {
            _xvfb.Kill();
            _xvfb.WaitForExit(2000);
        }

        _xvfb?.Dispose();
    }
}

/// <summary>
/// An X display of a test class's own, for the game programs it starts in a window beside the in-process tests:
/// their windows never come up on the display where those tests move the pointer and type with xdotool. The
/// programs get it through the DISPLAY of their own environment.
/// </summary>
public sealed class ProgramDisplayFixture() : DisplayFixture(ownServer: true);
