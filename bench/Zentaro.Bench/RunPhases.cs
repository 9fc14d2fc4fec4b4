using System.Globalization;

namespace Zentaro.Bench;

/// <summary>
/// Where the wall time of a whole headless process goes, read from the log file the run leaves in its data folder:
/// from the start to the program's first line, from there to the first frame (the embedded services and the
/// scene), the frames (and the physics step among them), and from the last frame to the exit (the last replies,
/// the save, the services' stop).
/// </summary>
internal sealed class RunPhases
{
    private readonly List<double> _startUp = [];
    private readonly List<double> _beforeFrames = [];
    private readonly List<double> _frames = [];
    private readonly List<double> _physics = [];
    private readonly List<double> _afterFrames = [];

    /// <param name="started">When the process was started (UTC).</param>
    /// <param name="ended">When it had exited.</param>
    public void Add(DateTime started, DateTime ended, string logFile)
    {
        string[] lines = File.ReadAllLines(logFile);
        if (lines.Length == 0) return;
        string? run = lines.LastOrDefault(l => l.Contains("[info] Headless run: ", StringComparison.Ordinal));
        if (run is null) return;
        // "Headless run: N frames in X ms, Y ms of it in the physics step."
        string[] words = run[(run.IndexOf("Headless run: ", StringComparison.Ordinal) + 14)..].Split(' ');
        double loop = double.Parse(words[3], CultureInfo.InvariantCulture);
        double physics = double.Parse(words[5], CultureInfo.InvariantCulture);
        var first = Stamp(lines[0]);
        var loopEnd = Stamp(run);
        var loopStart = loopEnd - TimeSpan.FromMilliseconds(loop);
        _startUp.Add((first - started).TotalMilliseconds);
        _beforeFrames.Add((loopStart - first).TotalMilliseconds);
        _frames.Add(loop);
        _physics.Add(physics);
        _afterFrames.Add((ended - loopEnd).TotalMilliseconds);
    }

    public void Write(TextWriter output)
    {
        if (_frames.Count == 0) return;
        output.WriteLine(Figures.Line("  start to the program's first log line", _startUp, "ms"));
        output.WriteLine(Figures.Line("  then to the first frame (services, scene)", _beforeFrames, "ms"));
        output.WriteLine(Figures.Line("  the frames", _frames, "ms"));
        output.WriteLine(Figures.Line("    of which the physics step", _physics, "ms"));
        output.WriteLine(Figures.Line("  last frame to the exit (replies, save, stop)", _afterFrames, "ms"));
    }

    // Log lines start with "2026-01-31T12:00:00.000Z".
    private static DateTime Stamp(string line) =>
        DateTime.ParseExact(line[..24], "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
}
