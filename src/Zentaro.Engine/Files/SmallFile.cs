using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Zentaro.Engine;

/// <summary>
/// Opens a small data file only when it is one: a regular file, after following links, of a sane size. The file is
/// opened without waiting (on Unix with O_NONBLOCK, so a named pipe in its place cannot hold the start up waiting
/// for a writer) and then checked through its own handle, so a link's target is what is judged, never the link.
/// A pipe, a device, a folder, an empty file or one over the bound is refused with an
/// <see cref="InvalidDataException"/> saying which; callers log it and take their fallback.
/// </summary>
public static class SmallFile
{
    /// <summary>Opens <paramref name="path"/> for reading.</summary>
    /// <exception cref="InvalidDataException">Not a regular file or empty.</exception>
    /// <exception cref="FileTooLongException">Longer than <paramref name="maxLength"/>.</exception>
    /// <exception cref="FileNotFoundException">There is no such file.</exception>
    /// <exception cref="IOException">It could not be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be read.</exception>
    public static FileStream OpenRead(string path, long maxLength)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        SafeFileHandle handle = OpenWithoutWaiting(path);
        FileStream? stream = null;
        try
        {
            if (NotRegular(handle) is { } why) throw new InvalidDataException(why);
            stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            long length = stream.Length;
            if (length == 0) throw new InvalidDataException("it is empty");
            if (length > maxLength) throw new FileTooLongException(length, maxLength);
            return stream;
        }
        catch
        {
            if (stream is null) handle.Dispose();
            else stream.Dispose();
            throw;
        }
    }

    /// <summary>Reads the whole of <paramref name="path"/> under the same checks as <see cref="OpenRead"/>.</summary>
    public static byte[] ReadAllBytes(string path, long maxLength)
    {
        using var stream = OpenRead(path, maxLength);
        // The length was checked at open; a file that grows meanwhile is read no further than that.
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>
    /// Why what stands at <paramref name="path"/> is not a usable regular file (a folder, a pipe, a device, a link to
    /// nothing, one that cannot be opened), or null when it is one or when nothing is there at all.
    /// </summary>
    public static string? WhyUnusable(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        try
        {
            using SafeFileHandle handle = OpenWithoutWaiting(path);
            return NotRegular(handle);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    // Linux says the type exactly; elsewhere a folder says so and a pipe or socket cannot seek.
    private static string? NotRegular(SafeFileHandle handle)
    {
        if (OperatingSystem.IsLinux())
        {
            if (statx((int)handle.DangerousGetHandle(), "", AT_EMPTY_PATH, STATX_TYPE, out var status) == 0)
            {
                int type = status.Mode & S_IFMT;
                return type switch
                {
                    S_IFREG => null,
                    S_IFDIR => "it is a folder, not a file",
                    S_IFIFO => "it is a named pipe, not a file",
                    S_IFCHR or S_IFBLK => "it is a device, not a file",
                    _ => "it is not a regular file",
                };
            }
        }

        if ((File.GetAttributes(handle) & FileAttributes.Directory) != 0) return "it is a folder, not a file";
        using var probe = new FileStream(new SafeFileHandle(handle.DangerousGetHandle(), ownsHandle: false), FileAccess.Read, bufferSize: 0);
        return probe.CanSeek ? null : "it is not a regular file";
    }

    private static SafeFileHandle OpenWithoutWaiting(string path)
    {
        if (OperatingSystem.IsWindows()) return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        int fd = open(path, OperatingSystem.IsLinux() ? LinuxReadNonBlocking : BsdReadNonBlocking);
        if (fd >= 0) return new SafeFileHandle(fd, ownsHandle: true);
        int errno = Marshal.GetLastPInvokeError();
        string why = Marshal.GetPInvokeErrorMessage(errno);
        if (errno == ENOENT)
        {
            if (new FileInfo(path).LinkTarget is { } target) throw new InvalidDataException($"it is a link to '{target}', which does not exist");
            throw new FileNotFoundException($"Could not find file '{path}'.", path);
        }

        if (errno == EACCES) throw new UnauthorizedAccessException($"it may not be read ({why})");
        throw new IOException($"it could not be opened ({why})");
    }

    private const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000, S_IFIFO = 0x1000, S_IFCHR = 0x2000, S_IFBLK = 0x6000;
    private const int AT_EMPTY_PATH = 0x1000;
    private const uint STATX_TYPE = 1;
    private const int ENOENT = 2;
    private const int EACCES = 13;
    private const int LinuxReadNonBlocking = 0x800 /* O_NONBLOCK */ | 0x80000 /* O_CLOEXEC */;
    private const int BsdReadNonBlocking = 0x4 /* O_NONBLOCK */ | 0x1000000 /* O_CLOEXEC */;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, out StatxBuffer buffer);

    // struct statx is the same on every Linux architecture; only its type and mode field is read.
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    private struct StatxBuffer
    {
        [FieldOffset(28)]
        public ushort Mode;
    }
}

/// <summary>A file refused for its length: longer than its reader takes.</summary>
public sealed class FileTooLongException(long length, long maxLength)
    : IOException($"it is too long ({length} bytes, at most {maxLength})")
{
    /// <summary>The file's length in bytes.</summary>
    public long Length { get; } = length;
}
