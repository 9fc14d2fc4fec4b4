using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Zentaro.Engine;

namespace Zentaro.Game.State;

/// <summary>
/// Replaces a file's whole content so that a crash or a failed write never leaves a half-written file: the bytes go
/// to a temporary file beside the target, are flushed to the disk, and the temporary file then replaces the target
/// in one rename, after which the folder itself is flushed so that the rename survives a power loss. On any failure
/// the temporary file is removed and the previous file stays as it was. A process killed mid-write leaves its
/// temporary file behind; <see cref="RemoveLeftovers"/> clears those at the next start.
/// </summary>
public static partial class AtomicFile
{
    /// <summary>Writes <paramref name="bytes"/> as the new content of <paramref name="path"/>.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        byte[] copy = bytes.ToArray();
        Write(path, stream => stream.Write(copy));
    }

    /// <summary>
    /// Lets <paramref name="write"/> fill the new content of <paramref name="path"/> through a stream, then replaces
    /// the file. If <paramref name="write"/> throws, nothing is replaced and the exception propagates.
    /// </summary>
    public static void Write(string path, Action<Stream> write)
    {
        string full = Path.GetFullPath(path);
        string directory = Path.GetDirectoryName(full) ?? throw new ArgumentException("no directory in " + path, nameof(path));
        // Same directory, so the final rename never crosses a file system.
        string temp = Path.Combine(directory, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            MoveFolderOutOfTheWay(full);
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }

        FlushDirectory(directory);
    }

    /// <summary>
    /// Removes the temporary files that interrupted writes left in <paramref name="directory"/> and the folders the
    /// game keeps in it (only names this class makes; links are not followed); returns how many. Errors are
    /// ignored: a stray temporary file is harmless.
    /// </summary>
    public static int RemoveLeftovers(string directory)
    {
        int removed = 0;
        try
        {
            foreach (string file in Directory.EnumerateFiles(directory, ".*.tmp", LeftoverSearch))
            {
                if (!TemporaryName().IsMatch(Path.GetFileName(file))) continue;
                if (TryDelete(file)) removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        return removed;
    }

    // A rename replaces a file, a pipe or a link, but never a folder: one in the file's place is kept aside instead.
    private static void MoveFolderOutOfTheWay(string path)
    {
        if (!Directory.Exists(path) || new FileInfo(path).LinkTarget is not null) return;
        if (SetAside.Move(path, "damaged") is { } aside) Log.Warning($"A folder stood in the place of {path}; it was moved to {aside}.");
    }

    private static readonly EnumerationOptions LeftoverSearch = new()
    {
        RecurseSubdirectories = true,
        MaxRecursionDepth = 3,
        AttributesToSkip = FileAttributes.ReparsePoint,
        IgnoreInaccessible = true,
    };

    // Windows makes a completed rename durable on its own; on Unix the folder's entry is flushed with fsync.
    private static void FlushDirectory(string directory)
    {
        if (OperatingSystem.IsWindows()) return;
        int fd = open(directory, 0 /* O_RDONLY */);
        if (fd < 0) return;
        _ = fsync(fd);
        _ = close(fd);
    }

    private static bool TryDelete(string temp)
    {
        try
        {
            File.Delete(temp);
            return true;
        }
        catch (IOException)
        {
            // The original error matters more; a stray temporary file is harmless.
        }
        catch (UnauthorizedAccessException)
        {
        }

        return false;
    }

    [GeneratedRegex("^\\..+\\.[0-9a-f]{32}\\.tmp$")]
    private static partial Regex TemporaryName();

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int close(int fd);
}
