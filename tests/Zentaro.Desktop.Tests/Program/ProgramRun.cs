using System.Diagnostics;

namespace Zentaro.Desktop.Tests.Program;

/// <summary>The game program run as its own process, the way a player or a script starts it.</summary>
internal sealed record ProgramRun(int ExitCode, string Output, string Error)
{
    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "Zentaro.Desktop.dll");

    /// <summary>Starts the program; <paramref name="environment"/> values of null remove a variable.</summary>
    public static Process Start(IEnumerable<string> args, string? workingDirectory = null, IReadOnlyDictionary<string, string?>? environment = null, string? program = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(program ?? ProgramPath);
        foreach (string a in args) start.ArgumentList.Add(a);
        foreach (var (key, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) start.Environment.Remove(key);
            else start.Environment[key] = value;
        }

        return Process.Start(start)!;
    }

    /// <summary>Runs the program to its end (at most two minutes).</summary>
    public static async Task<ProgramRun> RunAsync(IEnumerable<string> args, string? workingDirectory = null, IReadOnlyDictionary<string, string?>? environment = null, string? program = null)
    {
        using var p = Start(args, workingDirectory, environment, program);
        return await CompleteAsync(p);
    }

    /// <summary>Waits for a started program and collects what it printed.</summary>
    public static async Task<ProgramRun> CompleteAsync(Process p)
    {
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        try
        {
            await p.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("The program did not end within two minutes.");
        }

        return new ProgramRun(p.ExitCode, await output, await error);
    }

    /// <summary>The lines of standard error.</summary>
    public string[] ErrorLines => Error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
