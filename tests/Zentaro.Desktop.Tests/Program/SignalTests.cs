using System.Diagnostics;
using System.Runtime.InteropServices;
using Xunit.Abstractions;
using Zentaro.Game.State;
using Zentaro.Tests;

namespace Zentaro.Desktop.Tests.Program;

/// <summary>Ctrl+C and SIGTERM end a headless run that hosts the local services, promptly and with the score file whole.</summary>
public sealed class SignalTests(ITestOutputHelper output) : IDisposable
{
    private const int SigInt = 2;
    private const int SigTerm = 15;

    private readonly string _data = Directory.CreateTempSubdirectory("zentaro-signal-").FullName;

    [SkippableTheory]
    [InlineData(SigTerm, 0)]
    [InlineData(SigInt, 130)]
    public async Task A_signal_ends_the_run_with_its_exit_code_and_the_score_file_intact(int signal, int exitCode)
    {
        Requires.Part(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "Signals are tested where the program has SIGINT and SIGTERM: Linux or macOS");
        // Many games of a quick bot: the run saves a score about every second and would go on for many minutes.
        string[] args = ["--headless", "--bot", "random", "--games", "1000", "--seed", "4", "--data-dir", _data];
        using var p = SigIntIgnoredHere() ? StartWithDefaultSigInt(args) : ProgramRun.Start(args);
        var run = ProgramRun.CompleteAsync(p);
        string save = Path.Combine(_data, "save.dat");
        var started = Stopwatch.StartNew();
        while (!File.Exists(save) && started.Elapsed < TimeSpan.FromSeconds(60) && !p.HasExited) await Task.Delay(20);
        Assert.True(File.Exists(save), "no game ended within a minute");

        var clock = Stopwatch.StartNew();
        Assert.Equal(0, kill(p.Id, signal));
        var result = await run;
        output.WriteLine($"ended {clock.ElapsedMilliseconds} ms after the signal");

        Assert.Equal(exitCode, result.ExitCode);
        // Well inside the limit a hang would cross; the run itself stops within a second.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), $"took {clock.Elapsed}");
        Assert.True(GameDataRecord.Decode(await File.ReadAllBytesAsync(save)) >= 0);
        Assert.Empty(Directory.GetFiles(_data, ".save.dat.*.tmp"));
        string log = await File.ReadAllTextAsync(Path.Combine(_data, "zentaro.log"));
        Assert.Contains(signal == SigInt ? "SIGINT received" : "SIGTERM received", log, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled", result.Error, StringComparison.Ordinal);
    }

    public void Dispose() => Directory.Delete(_data, recursive: true);

    // A job started with & by a shell without job control ignores SIGINT, and a child inherits that: such a game
    // would rightly never see Ctrl+C. The game is tested as a terminal starts it, with SIGINT at its default.
    private static bool SigIntIgnoredHere()
    {
        if (!OperatingSystem.IsLinux()) return false;
        string? ignored = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return ignored is not null && (Convert.ToUInt64(ignored["SigIgn:".Length..].Trim(), 16) & (1UL << (SigInt - 1))) != 0;
    }

    private static Process StartWithDefaultSigInt(string[] args)
    {
        bool canReset;
        using (var probe = Process.Start(new ProcessStartInfo("env", ["--default-signal=INT", "true"]) { RedirectStandardError = true })!)
            canReset = probe.WaitForExit(10_000) && probe.ExitCode == 0;
        Requires.Part(canReset, "This test run ignores SIGINT (started with & without job control), and env --default-signal, which would give the game its default SIGINT, is missing: run the tests in the foreground");
        var start = new ProcessStartInfo("env")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        // env sets SIGINT back to its default and becomes the game (the same process, so the same id).
        foreach (string a in (string[])["--default-signal=INT", "dotnet", ProgramRun.ProgramPath, .. args]) start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
