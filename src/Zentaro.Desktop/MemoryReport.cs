using System.Diagnostics;
using System.Globalization;
using Zentaro.Desktop.Window;

namespace Zentaro.Desktop;

/// <summary>
/// For soak runs (--memory-report MINUTES): one line on standard error every so many minutes with the resident
/// memory, the managed heap and the collections so far, so that growth over a long run shows.
/// </summary>
internal sealed class MemoryReport : IDisposable
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly ManualResetEventSlim _stop = new();

    public MemoryReport(double minutes)
    {
        var every = TimeSpan.FromMinutes(minutes);
        // A thread of its own: it reports even while the frame loop keeps every other thread busy.
        new Thread(() =>
        {
            while (!_stop.Wait(every)) Report();
        })
        { IsBackground = true, Name = "memory report" }.Start();
    }

    /// <summary>Writes the line now.</summary>
    public void Report()
    {
        using var self = Process.GetCurrentProcess();
        var inv = CultureInfo.InvariantCulture;
        // The collector's committed memory and malloc's own figures tell a managed leak from a native one, and a
        // native leak from free memory that the arenas keep.
        string native = MallocArenas.Usage() is var (inUse, free)
            ? string.Create(inv, $", malloc in use {inUse / 1048576.0:F1} MB (free in arenas {free / 1048576.0:F1} MB)")
            : "";
        Console.Error.WriteLine(string.Create(inv,
            $"memory after {_clock.Elapsed.TotalMinutes:F1} min: resident {self.WorkingSet64 / 1048576.0:F1} MB, managed heap {GC.GetTotalMemory(false) / 1048576.0:F1} MB (committed {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:F1} MB){native}, threads {self.Threads.Count}, collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}"));
    }

    public void Dispose()
    {
        _stop.Set();
        Report();
    }
}
