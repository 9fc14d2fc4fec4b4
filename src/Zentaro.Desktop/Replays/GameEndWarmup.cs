using Zentaro.Game.Replays;

namespace Zentaro.Desktop.Replays;

/// <summary>
/// Makes ready on a worker, a little before the first game's end, what that end would otherwise do for the first
/// time inside its frame: the console's set-up (in a healthy run the first line on standard error is the game's own
/// end-of-game line, and a process's first console write sets the terminal up) and the build's identity, which the
/// game's replay carries. Nothing is written, and nothing waits for it.
/// </summary>
internal static class GameEndWarmup
{
    /// <summary>How many seconds before a game's end the worker starts.</summary>
    public const int SecondsBeforeEnd = 10;

    private static int s_started;

    /// <summary>Starts the worker; only the first call in a process does anything.</summary>
    public static void Start()
    {
        if (Volatile.Read(ref s_started) != 0 || Interlocked.Exchange(ref s_started, 1) != 0) return;
        _ = Task.Run(static () =>
        {
            _ = BuildIdentity.Current;
            try
            {
                // An empty write sets the console up; an empty flush runs the log's writer once.
                using (var stream = Console.OpenStandardError()) stream.Write(ReadOnlySpan<byte>.Empty);
                Console.Error.Flush();
            }
            catch (Exception e) when (e is IOException or NotSupportedException or ObjectDisposedException)
            {
                // The real first line then sets the console up itself.
            }
        });
    }
}
