using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Zentaro.Game.Replays;

namespace Zentaro.Server.Daily;

/// <summary>What a verification came to: the score the replay gives, or why it was not accepted.</summary>
/// <param name="Score">The score the replay plays to, when it played.</param>
/// <param name="Refusal">Why the replay does not stand for the claimed score (a 422 reply).</param>
/// <param name="Busy">True when no playback was free in time (a 503 reply).</param>
public sealed record Verification(long? Score, string? Refusal, bool Busy = false);

/// <summary>
/// Checks that a daily replay gives the score it is sent with: the cheap checks first (the file, the build, the
/// day, the seed, the caps), then a playback in a worker process, at most <see cref="DailyLimits.Concurrency"/> at
/// once and each stopped after <see cref="DailyLimits.MaxPlaybackTime"/>.
/// </summary>
public sealed class ReplayVerifier(DailyLimits limits) : IDisposable
{
    private readonly SemaphoreSlim _slots = new(limits.Concurrency, limits.Concurrency);

    /// <summary>Playbacks finished, for the figures.</summary>
    public int Playbacks => _playbacks;

    private int _playbacks;

    public async Task<Verification> VerifyAsync(byte[] file, DateOnly day, long claimedScore, string name, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(name);
        Replay replay;
        try
        {
            replay = ReplayFile.Read(file, BuildIdentity.Current);
        }
        catch (ReplayFileException e)
        {
            return new Verification(null, e.Message);
        }

        if (replay.Mode != GameMode.Daily || replay.DailyDate != day) return new Verification(null, $"the replay is not of the daily round of {DailyRound.Format(day)}");
        // A daily game is a run of its own; one that goes on from a point of another game could start anywhere.
        if (replay.Seed != DailyRound.SeedOf(day) || replay.Start is not null) return new Verification(null, "the replay does not start from the day's board");
        if (replay.Frames > limits.MaxFrames) return new Verification(null, $"the replay has {replay.Frames} frames, more than {limits.MaxFrames}");
        if (replay.Score != claimedScore) return new Verification(null, $"the replay was recorded with the score {replay.Score}, not {claimedScore}");
        // Anyone can fetch the day's best replays; one sent again under another name is not that player's game.
        if (PlayerOf(replay) != name) return new Verification(null, $"the replay was played by {PlayerOf(replay)}, not {name}");

        if (!await _slots.WaitAsync(limits.QueueWait, ct)) return new Verification(null, null, Busy: true);
        try
        {
            var (score, refusal) = await PlayAsync(file, ct);
            Interlocked.Increment(ref _playbacks);
            if (refusal is not null) return new Verification(null, refusal);
            return score == claimedScore
                ? new Verification(score, null)
                : new Verification(score, $"the replay plays to the score {score}, not {claimedScore}");
        }
        finally
        {
            _slots.Release();
        }
    }

    /// <summary>The name the game sends a daily score under: the player's at the end, or "Guest" without one.</summary>
    public static string PlayerOf(Replay replay) =>
        string.IsNullOrEmpty(replay.Environment.LocalUserName) ? "Guest" : replay.Environment.LocalUserName;

    private async Task<(long? Score, string? Refusal)> PlayAsync(byte[] file, CancellationToken ct)
    {
        var (program, arguments) = WorkerCommand;
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string argument in arguments) start.ArgumentList.Add(argument);
        using var worker = Process.Start(start) ?? throw new InvalidOperationException("The replay worker did not start.");
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
        timeout.CancelAfter(limits.MaxPlaybackTime);
        try
        {
            var output = worker.StandardOutput.ReadToEndAsync(timeout.Token);
            var errors = worker.StandardError.ReadToEndAsync(timeout.Token);
            await worker.StandardInput.BaseStream.WriteAsync(file, timeout.Token);
            worker.StandardInput.Close();
            await worker.WaitForExitAsync(timeout.Token);
            string line = (await output).Trim();
            await errors;
            return Parse(line);
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
            return (null, $"the replay took more than {limits.MaxPlaybackTime.TotalSeconds:0} seconds to play");
        }
        finally
        {
            if (!worker.HasExited) worker.Kill(entireProcessTree: true);
        }
    }

    private static (long? Score, string? Refusal) Parse(string line)
    {
        if (line.StartsWith("refused ", StringComparison.Ordinal)) return (null, line["refused ".Length..]);
        var parts = line.Split(' ');
        if (parts.Length >= 2 && parts[0] == "score" && long.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long score))
        {
            return (score, null);
        }

        throw new InvalidOperationException($"The replay worker answered '{line}'.");
    }

    /// <summary>The program and arguments that start a worker.</summary>
    internal static (string Program, string[] Arguments) WorkerCommand { get; } = FindWorker();

    // A framework-dependent build runs the server's program beside this one on the dotnet host. A self-contained
    // build has no dotnet host, and a single-file one no assembly files either: there this very program (the
    // server, or the game that hosts the services) answers the worker's argument.
    private static (string Program, string[] Arguments) FindWorker()
    {
        string serverProgram = Path.Combine(AppContext.BaseDirectory, "Zentaro.Server.dll");
        if (!SelfContained && File.Exists(serverProgram)) return (DotnetHost(), [serverProgram, ReplayWorker.Argument]);
        string self = Environment.ProcessPath ?? throw new InvalidOperationException("The path of this program is not known, so no replay worker can start.");
        return (self, [ReplayWorker.Argument]);
    }

    // The runtime of a self-contained build lives in the program's own folder.
    private static bool SelfContained =>
        string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(RuntimeEnvironment.GetRuntimeDirectory())),
            Path.TrimEndingDirectorySeparator(Path.GetFullPath(AppContext.BaseDirectory)),
            OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase);

    /// <summary>The dotnet host that runs this process's framework, for the worker.</summary>
    private static string DotnetHost()
    {
        string name = OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet";
        if (Environment.ProcessPath is { } self && Path.GetFileName(self) == name) return self;
        string root = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        string beside = Path.Combine(root, name);
        return File.Exists(beside) ? beside : name;
    }

    public void Dispose() => _slots.Dispose();
}
