using System.Runtime.InteropServices;
using System.Text;

namespace Zentaro.Engine;

/// <summary>
/// The log file. Each line goes to the end of the file in one write of its own (on Unix through an append-only
/// descriptor), so several processes sharing a data directory add their lines to one file without tearing or
/// overwriting each other's. When the file outgrows <see cref="MaxBytes"/> it is rotated: "zentaro.log" becomes
/// "zentaro.1.log" and so on, the oldest of <see cref="Keep"/> dropped.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The size past which the file is rotated.</summary>
    public const long MaxBytes = 2 * 1024 * 1024;

    /// <summary>How many rotated files are kept beside the current one.</summary>
    public const int Keep = 3;

    // How often (in lines) a run looks at the file's size.
    private const int SizeCheckInterval = 200;

    private readonly Lock _gate = new();
    private readonly string _path;
    private AppendFile _file;
    private int _linesSinceCheck;
    private bool _failed;

    private FileLogSink(string path, AppendFile file)
    {
        _path = path;
        _file = file;
    }

    /// <summary>Opens (or creates) the log file at <paramref name="path"/>, rotating it first when it is full.</summary>
    /// <exception cref="IOException">It cannot be opened (a folder in its place, no space, no access); the message says why.</exception>
    public static FileLogSink Open(string path)
    {
        string full = Path.GetFullPath(path);
        // Opening a named pipe to append would wait for a reader; a folder, a device or a link to nothing is no log.
        if (SmallFile.WhyUnusable(full) is { } why) throw new IOException($"{full}: {why}");
        RotateIfFull(full);
        return new FileLogSink(full, AppendFile.Open(full));
    }

    public void Write(LogLevel level, string message)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(LogLine.Format(DateTime.UtcNow, level, message) + "\n");
        lock (_gate)
        {
            if (_failed) return;
            try
            {
                _file.Append(bytes);
                if (++_linesSinceCheck >= SizeCheckInterval)
                {
                    _linesSinceCheck = 0;
                    if (RotateIfFull(_path))
                    {
                        _file.Dispose();
                        _file = AppendFile.Open(_path);
                    }
                }
            }
            catch (IOException e)
            {
                // A full disk or a vanished folder: say so once where it can still be read, and stop trying.
                _failed = true;
                Console.Error.WriteLine(LogLine.Format(DateTime.UtcNow, LogLevel.Error, $"The log file {_path} cannot be written ({e.Message}); the log goes to standard error only."));
            }
        }
    }

    public void Dispose()
    {
        lock (_gate) _file.Dispose();
    }

    /// <summary>The name of the <paramref name="n"/>th rotated file beside <paramref name="path"/>: "zentaro.log" → "zentaro.1.log".</summary>
    public static string RotatedName(string path, int n) =>
        Path.Combine(Path.GetDirectoryName(path)!, $"{Path.GetFileNameWithoutExtension(path)}.{n}{Path.GetExtension(path)}");

    private static bool RotateIfFull(string path)
    {
        if (!(new FileInfo(path) is { Exists: true, Length: > MaxBytes })) return false;
        // One process rotates at a time; one that finds the lock taken leaves the rotation to the other.
        try
        {
            using var gate = new FileStream(path + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            if (!(new FileInfo(path) is { Exists: true, Length: > MaxBytes })) return false;
            File.Delete(RotatedName(path, Keep));
            for (int n = Keep - 1; n >= 1; n--)
            {
                if (File.Exists(RotatedName(path, n))) File.Move(RotatedName(path, n), RotatedName(path, n + 1), overwrite: true);
            }

            File.Move(path, RotatedName(path, 1), overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>A file that takes whole lines at its end.</summary>
    private sealed class AppendFile : IDisposable
    {
        private readonly int _fd = -1;
        private readonly FileStream? _stream;

        private AppendFile(int fd) => _fd = fd;

        private AppendFile(FileStream stream) => _stream = stream;

        public static AppendFile Open(string path)
        {
            if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
            {
                // Append-only, so each write lands at the end whoever else writes; non-blocking, so a named pipe in
                // the file's place fails at once instead of waiting for a reader.
                int flags = OperatingSystem.IsLinux()
                    ? 0x1 | 0x40 | 0x400 | 0x800 | 0x80000 // O_WRONLY | O_CREAT | O_APPEND | O_NONBLOCK | O_CLOEXEC
                    : 0x1 | 0x200 | 0x8 | 0x4 | 0x1000000;
                int fd = open(path, flags, 0x1a4 /* 0644 */);
                if (fd < 0) throw new IOException($"cannot open {path}: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
                return new AppendFile(fd);
            }

            return new AppendFile(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete));
        }

        public void Append(byte[] bytes)
        {
            if (_stream is not null)
            {
                _stream.Seek(0, SeekOrigin.End);
                _stream.Write(bytes);
                _stream.Flush();
                return;
            }

            nint written = write(_fd, bytes, bytes.Length);
            if (written < 0) throw new IOException(Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
            if (written != bytes.Length) throw new IOException($"only {written} of {bytes.Length} bytes written (is the disk full?)");
        }

        public void Dispose()
        {
            _stream?.Dispose();
            if (_fd >= 0) _ = close(_fd);
        }

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", EntryPoint = "write", SetLastError = true)]
        private static extern nint write(int fd, byte[] buffer, nint count);

        [DllImport("libc", EntryPoint = "close", SetLastError = true)]
        private static extern int close(int fd);
    }
}
