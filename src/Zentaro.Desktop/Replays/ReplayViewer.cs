using System.Diagnostics;
using System.Reflection;
using Zentaro.Engine;
using Zentaro.Game.Platform;
using Zentaro.Game.Replays;

namespace Zentaro.Desktop.Replays;

/// <summary>
/// Shows a kept replay in a window of its own: the program started again with "--replay FILE --replay-close", while
/// the game stands still behind it and goes on when it closes. A process of its own because the game's state is
/// process-wide: a replay played in this one would overwrite the game being played. The window replay is the one
/// the program already has (pause, speeds, the step key); what it prints goes to the log.
/// </summary>
/// <param name="dataDirectory">The player's data directory, which the replay window shares.</param>
/// <param name="speed">The speed the replay starts at (1, 2 or 4).</param>
/// <param name="programAssembly">The program's assembly to start with the dotnet host; null: this program again.</param>
internal sealed class ReplayViewer(string dataDirectory, int speed = 1, string? programAssembly = null) : IReplayViewer, IDisposable
{
    private Process? _child;

    public bool Showing => _child is { HasExited: false };

    /// <summary>The program's line of the replay watched last, once its window has closed at the replay's end.</summary>
    public string? LastLine { get; private set; }

    /// <summary>Lets the scene's replay button, recorded by <paramref name="recording"/>, watch replays here, the game just played among them.</summary>
    public void Attach(RunRecording recording, ReplayWatch watch)
    {
        ArgumentNullException.ThrowIfNull(recording);
        ArgumentNullException.ThrowIfNull(watch);
        watch.Viewer = this;
        // Only a file that is written can be watched: the button waits for it (a frame or two).
        recording.ReplayKept += path => watch.LastGame = path;
    }

    public bool Watch(string path)
    {
        if (Showing) return false;
        _child?.Dispose();
        _child = null;
        var start = StartInfo();
        foreach (string a in (string[])["--replay", Path.GetFullPath(path), "--replay-close", "--replay-speed", speed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dataDirectory])
            start.ArgumentList.Add(a);
        try
        {
            var child = Process.Start(start) ?? throw new InvalidOperationException("no process was started");
            child.OutputDataReceived += (_, e) =>
            {
                if (string.IsNullOrEmpty(e.Data)) return;
                LastLine = e.Data;
                Log.Info($"Replay watched: {e.Data}");
            };
            child.BeginOutputReadLine();
            _child = child;
            Log.Info($"Watching the replay '{path}' (process {child.Id}).");
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"The replay '{path}' cannot be shown: {e.Message}");
            return false;
        }
    }

    /// <summary>Waits (at most <paramref name="limit"/>) for the replay window to close and its line to be read.</summary>
    public bool WaitForClose(TimeSpan limit) => _child is null || _child.WaitForExit(limit);

    // This program again: the single-file or apphost executable, or the dotnet host with the program's assembly.
    private ProcessStartInfo StartInfo()
    {
        if (programAssembly is not null)
        {
            var dotnet = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
            dotnet.ArgumentList.Add(programAssembly);
            return dotnet;
        }

        string host = Environment.ProcessPath ?? throw new InvalidOperationException("the program's path is not known");
        var start = new ProcessStartInfo(host) { UseShellExecute = false, RedirectStandardOutput = true };
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            // Beside the program, by name: an assembly has no location of its own inside a single file, and the
            // single-file publish refuses code that asks for it.
            string name = Assembly.GetEntryAssembly()?.GetName().Name ?? throw new InvalidOperationException("the program's assembly is not known");
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, name + ".dll"));
        }

        return start;
    }

    /// <summary>A replay window still open when the game ends is closed with it.</summary>
    public void Dispose()
    {
        if (Showing)
        {
            try
            {
                _child!.Kill();
            }
            catch (InvalidOperationException)
            {
                // It closed meanwhile.
            }
        }

        _child?.Dispose();
    }
}
