using System.Runtime.InteropServices;

namespace Zentaro.Desktop.Window;

/// <summary>
/// glibc's malloc arenas, kept small for the window. By default each thread that meets contention may get an arena
/// of its own that is never returned; with the window's threads (rendering, physics, sound, the local services) a
/// long window run grew from 225 to 256 MB resident over 18 minutes and was still rising, against 225 to 242 MB
/// and flat from the ninth minute with two arenas.
/// </summary>
internal static class MallocArenas
{
    private const int ArenaMax = -8; // M_ARENA_MAX

    /// <summary>Applies the cap; does nothing off glibc. Call before the program starts its own threads.</summary>
    public static unsafe void Cap(int arenas)
    {
        if (Export("mallopt") is { } mallopt) _ = ((delegate* unmanaged[Cdecl]<int, int, int>)mallopt)(ArenaMax, arenas);
    }

    /// <summary>
    /// Gives the whole free pages inside every arena back to the system (they stay resident otherwise): worth it
    /// once after a large block of native memory was let go. Does nothing off glibc.
    /// </summary>
    public static unsafe void ReturnFreePages()
    {
        if (Export("malloc_trim") is { } trim) _ = ((delegate* unmanaged[Cdecl]<nuint, int>)trim)(0);
    }

    /// <summary>
    /// Bytes the program holds from malloc (in the arenas and in blocks of their own) and bytes free inside the
    /// arenas; null off glibc.
    /// </summary>
    public static unsafe (long InUse, long FreeInArenas)? Usage()
    {
        if (Export("mallinfo2") is not { } mallinfo2) return null;
        var info = ((delegate* unmanaged[Cdecl]<MallInfo2>)mallinfo2)();
        // hblkhd (blocks of their own), uordblks (in use in the arenas), fordblks (free in the arenas).
        return ((long)(info.Fields[4] + info.Fields[7]), (long)info.Fields[8]);
    }

    // glibc's struct mallinfo2: ten size_t counters.
    private unsafe struct MallInfo2
    {
        public fixed ulong Fields[10];
    }

    private static nint? Export(string function) =>
        OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out nint libc) && NativeLibrary.TryGetExport(libc, function, out nint fn) ? fn : null;
}
