using System.Diagnostics;
using System.Globalization;

namespace Zentaro.Bench;

/// <summary>
/// The headless game as a whole process, embedded services included: one 60-second game of the random bot beside
/// a process of the same build that runs one frame, and games per second with several processes at once.
/// </summary>
internal static class ProcessBenchmarks
{
    private static readonly int[] Parallel = [1, 4, 8, 15];

    /// <param name="program">The program's dll, or the program itself; a published build gives the figures of a release.</param>
    public static void Run(TextWriter output, string? program)
    {
        program ??= Path.Combine(AppContext.BaseDirectory, "Zentaro.Desktop.dll");
        string root = Directory.CreateTempSubdirectory("zentaro-bench-process-").FullName;
        output.WriteLine($"Whole process: {program}");
        int run = 0;
        // One seed for the timed pairs, so that every run plays the same game; the batches play different ones.
        string[] Game(int seed = 3) => ["--headless", "--bot", "random", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", Path.Combine(root, $"g{++run}")];
        string[] OneFrame() => ["--headless", "--frames", "1", "--seed", "1", "--data-dir", Path.Combine(root, "one")];

        // Warm the disk cache and the data folders, then measure the two in turn so that both see the same load.
        Time(program, Game());
        Time(program, OneFrame());
        var games = new List<double>();
        var frames = new List<double>();
        var ratios = new List<double>();
        var phases = new RunPhases();
        for (int i = 0; i < 9; i++)
        {
            var args = Game();
            var started = DateTime.UtcNow;
            double g = Time(program, args);
            phases.Add(started, started + TimeSpan.FromSeconds(g), Path.Combine(args[^1], "zentaro.log"));
            double f = Time(program, OneFrame());
            games.Add(g);
            frames.Add(f);
            ratios.Add(g / f);
        }

        output.WriteLine(Figures.Line("60 s game of the random bot, whole process (wall)", games, "s"));
        phases.Write(output);
        output.WriteLine(Figures.Line("--headless --frames 1, the same build (wall)", frames, "s"));
        output.WriteLine(Figures.Line("  ratio, pair by pair", ratios, "x"));

        output.WriteLine($"{"processes at once",-20}{"games per second",18}{"wall of the batch",20}");
        foreach (int n in Parallel)
        {
            var rates = new List<double>();
            var walls = new List<double>();
            for (int rep = 0; rep < 3; rep++)
            {
                long t0 = Stopwatch.GetTimestamp();
                var batch = Enumerable.Range(0, n).Select(k => Start(program, Game(seed: 100 + k))).ToList();
                foreach (var p in batch)
                {
                    p.WaitForExit();
                    p.Dispose();
                }

                double wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
                walls.Add(wall);
                rates.Add(n / wall);
            }

            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{n,-20}{Figures.Of(rates).Median,18:F2}{Figures.Of(walls).Median,18:F3} s"));
        }

        Directory.Delete(root, recursive: true);
    }

    private static double Time(string program, string[] args)
    {
        long t0 = Stopwatch.GetTimestamp();
        using var p = Start(program, args);
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{string.Join(' ', args)} exited with {p.ExitCode}.");
        return Stopwatch.GetElapsedTime(t0).TotalSeconds;
    }

    private static Process Start(string program, string[] args)
    {
        // A dll runs on the shared runtime; anything else is the program itself (a self-contained single file).
        bool dll = program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var start = new ProcessStartInfo(dll ? "dotnet" : program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (dll) start.ArgumentList.Add(program);
        foreach (string a in args) start.ArgumentList.Add(a);
        var p = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start.");
        // Drain both streams so that a full pipe never stalls the child.
        p.OutputDataReceived += static (_, _) => { };
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }
}
