using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zentaro.Engine;

namespace Zentaro.Desktop.Window;

/// <summary>
/// Sends the window library's own messages through the game's log instead of standard output: warnings and errors
/// only, each distinct message once (a failing call repeated every frame is one line, not thousands). Its sound
/// messages go to the log file only, and the sound library's own complaints are silenced: without a sound device
/// the audio backend says so in one line.
/// </summary>
internal static unsafe class RaylibLog
{
    private const int MaxDistinct = 100;
    private static readonly HashSet<string> Seen = [];
    private static readonly Lock Gate = new();

    /// <summary>Installs the callback; call before the window opens.</summary>
    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
        if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libasound.so.2", out nint alsa) &&
            NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out nint setHandler))
        {
            _ = ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&IgnoreAlsa);
        }
    }

    // The sound library's error handler takes a format and arguments; its messages are dropped.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsa(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            if (level < (int)TraceLogLevel.Warning) return;
            string message = Logging.GetLogMessage((nint)text, (nint)args);
            lock (Gate)
            {
                if (Seen.Count >= MaxDistinct || !Seen.Add(message)) return;
            }

            var logLevel = message.StartsWith("AUDIO:", StringComparison.Ordinal) ? LogLevel.Info
                : level >= (int)TraceLogLevel.Error ? LogLevel.Error : LogLevel.Warning;
            Log.Write(logLevel, "raylib: " + message);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // An exception must not cross back into native code.
        }
    }
}
