using System.Runtime.InteropServices;

namespace Zentaro.Desktop;

/// <summary>
/// Caps glibc's malloc arenas for the process. By default each thread that meets contention may get an arena of
/// its own that is never returned; with the window's threads (rendering, physics, sound, the local services) a
/// long window run grew from 225 to 256 MB resident over 18 minutes and was still rising, against 225 to 242 MB
/// and flat from the ninth minute with two arenas.
/// </summary>
internal static class MallocArenas
{
    private const int ArenaMax = -8; // M_ARENA_MAX

    /// <summary>Applies the cap; does nothing off glibc. Call before the program starts its own threads.</summary>
    public static unsafe void Cap(int arenas)
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out nint libc)) return;
        if (NativeLibrary.TryGetExport(libc, "mallopt", out nint mallopt))
            _ = ((delegate* unmanaged[Cdecl]<int, int, int>)mallopt)(ArenaMax, arenas);
    }
}
