using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Zentaro.Bench;

/// <summary>The processor time the calling thread has used, where the system tells it (Linux); else the wall clock.</summary>
internal static partial class ThreadCpu
{
    private const int ThreadCpuClock = 3;

    private static readonly bool Available = OperatingSystem.IsLinux();

    public static double Milliseconds()
    {
        if (Available && ClockGetTime(ThreadCpuClock, out var t) == 0) return (t.Seconds * 1e3) + (t.Nanoseconds / 1e6);
        return Stopwatch.GetTimestamp() * 1e3 / Stopwatch.Frequency;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);
}
