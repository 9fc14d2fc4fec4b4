using Zentaro.Game.Replays;

namespace Zentaro.Server.Daily;

/// <summary>
/// The playback worker: the server program started with "--verify-replay" reads a replay file on its standard
/// input, plays it headless and writes one line, "score S games G frames F", or "refused REASON" with exit code 2.
/// It runs in a process of its own because the game keeps its state process-wide: playbacks in the server (or in
/// the game that hosts the server) would share it.
/// </summary>
public static class ReplayWorker
{
    public const string Argument = "--verify-replay";

    public static int Run(Stream input, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(output);
        using var buffer = new MemoryStream();
        input.CopyTo(buffer);
        Replay replay;
        try
        {
            replay = ReplayFile.Read(buffer.ToArray(), BuildIdentity.Current);
        }
        catch (ReplayFileException e)
        {
            output.WriteLine("refused " + e.Message);
            return 2;
        }

        var outcome = ReplayRunner.Run(replay);
        try
        {
            output.WriteLine(System.FormattableString.Invariant($"score {outcome.Score} games {outcome.Games} frames {outcome.Game.Scene.Time.FrameCount}"));
            return 0;
        }
        finally
        {
            outcome.Game.Scene.Dispose();
        }
    }
}
