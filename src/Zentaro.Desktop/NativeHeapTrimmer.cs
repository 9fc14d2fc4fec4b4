using Zentaro.Desktop.Window;

namespace Zentaro.Desktop;

/// <summary>
/// Gives the free pages inside glibc's arenas back to the system now and then during a long run: what the threads
/// free (the physics, the file and service workers) otherwise stays resident, and a headless run of 12,000 games
/// grew by 10–12 MB for it, against 2 MB with this. It takes a few milliseconds on a thread of its own; off glibc it
/// does nothing.
/// </summary>
internal sealed class NativeHeapTrimmer : IDisposable
{
    private readonly ManualResetEventSlim _stop = new();

    public NativeHeapTrimmer(TimeSpan every) =>
        new Thread(() =>
        {
            while (!_stop.Wait(every)) MallocArenas.ReturnFreePages();
        })
        { IsBackground = true, Name = "native heap trim" }.Start();

    public void Dispose() => _stop.Set();
}
