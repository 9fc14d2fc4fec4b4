using System.Runtime.InteropServices;
using System.Text;
using Zentaro.Engine;

namespace Zentaro.Desktop.Window;

/// <summary>
/// The pad's own event device on Linux (/dev/input/event*, found by the name GLFW gives the pad), read without
/// blocking once a frame: its button and hat events in the order it sent them. GLFW, inside Raylib, reads the same
/// device only when asked for the pad's state, once a frame, and keeps the last state; another open file of the
/// device gets every event too, so reading it here takes nothing from GLFW.
/// </summary>
internal sealed unsafe class PadDevice : IDisposable
{
    private const int EvKey = 1, EvAbs = 3;
    private const int AbsHat0X = 0x10, AbsHat0Y = 0x11;

    /// <summary>Raw codes of the hat's four directions (beside the key codes, which stay below 0x300).</summary>
    public const int HatCodes = 0x10000;

    private const int ReadOnlyNonBlocking = 0x800 /* O_NONBLOCK */ | 0x80000 /* O_CLOEXEC */;
    private const int EAGAIN = 11;
    private static readonly int EventSize = Environment.Is64BitProcess ? 24 : 16;
    private readonly byte[] _buffer = new byte[EventSize * 64];
    private readonly int[] _hat = new int[2];
    private int _fd;

    private PadDevice(int fd, string path)
    {
        _fd = fd;
        Path = path;
    }

    /// <summary>The device file.</summary>
    public string Path { get; }

    /// <summary>The event device named <paramref name="name"/>, or null (not Linux, no such device, no right to read it).</summary>
    public static PadDevice? Open(string name)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(name) || !Directory.Exists("/dev/input")) return null;
        var found = new byte[256];
        foreach (var path in Directory.EnumerateFiles("/dev/input", "event*").Order(StringComparer.Ordinal))
        {
            int fd = open(path, ReadOnlyNonBlocking);
            if (fd < 0) continue;
            fixed (byte* p = found)
            {
                // EVIOCGNAME(256): the device's name, as GLFW reads it.
                int length = ioctl(fd, 0x81004506, p);
                int end = length > 0 ? Array.IndexOf(found, (byte)0, 0, length) : -1;
                if (length > 0 && Encoding.UTF8.GetString(found, 0, end >= 0 ? end : length) == name) return new PadDevice(fd, path);
            }

            _ = close(fd);
        }

        return null;
    }

    /// <summary>Hands every event waiting on the device to <paramref name="into"/>; false once the device is gone.</summary>
    public bool Read(PadPresses into)
    {
        if (_fd < 0) return false;
        while (true)
        {
            nint n;
            fixed (byte* p = _buffer) n = read(_fd, p, _buffer.Length);
            if (n < 0) return Marshal.GetLastPInvokeError() == EAGAIN;
            if (n == 0) return false;
            for (int at = 0; at + EventSize <= n; at += EventSize) Take(into, at);
            if (n < _buffer.Length) return true;
        }
    }

    private void Take(PadPresses into, int at)
    {
        int type = BitConverter.ToUInt16(_buffer, at + EventSize - 8);
        int code = BitConverter.ToUInt16(_buffer, at + EventSize - 6);
        int value = BitConverter.ToInt32(_buffer, at + EventSize - 4);
        if (type == EvKey && value is 0 or 1) into.Add(code, value == 1);
        else if (type == EvAbs && code is AbsHat0X or AbsHat0Y)
        {
            // A hat is one axis a direction: -1, 0 or 1. Its two ends are two codes, each down or up.
            int axis = code - AbsHat0X;
            int before = _hat[axis], now = Math.Sign(value);
            if (before == now) return;
            if (before != 0) into.Add(HatCodes + (axis * 2) + (before > 0 ? 1 : 0), false);
            if (now != 0) into.Add(HatCodes + (axis * 2) + (now > 0 ? 1 : 0), true);
            _hat[axis] = now;
        }
    }

    public void Dispose()
    {
        if (_fd >= 0) _ = close(_fd);
        _fd = -1;
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "ioctl", SetLastError = true)]
    private static extern int ioctl(int fd, nuint request, byte* argument);

    [DllImport("libc", EntryPoint = "read", SetLastError = true)]
    private static extern nint read(int fd, byte* buffer, nint count);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int close(int fd);

    /// <summary>Logs once why the pad is read only once a frame.</summary>
    public static void Unavailable(string name) =>
        Log.Info($"The pad '{name}' is read once a frame (its event device cannot be read here): a press shorter than a frame may be missed.");
}
