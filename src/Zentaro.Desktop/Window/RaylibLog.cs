using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zentaro.Engine;

namespace Zentaro.Desktop.Window;

/// <summary>
/// Sends the window library's own messages through the game's log instead of standard output: warnings and errors
/// only, each distinct message once (a failing call repeated every frame is one line, not thousands).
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

            Log.Write(level >= (int)TraceLogLevel.Error ? LogLevel.Error : LogLevel.Warning, "raylib: " + message);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // An exception must not cross back into native code.
        }
    }
}
