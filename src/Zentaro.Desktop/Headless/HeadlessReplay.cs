using Zentaro.Desktop.Replays;
using Zentaro.Desktop.Runs;
using Zentaro.Game.Replays;

namespace Zentaro.Desktop.Headless;

/// <summary>--replay FILE --headless: plays a kept game again and prints the line its run printed.</summary>
internal static class HeadlessReplay
{
    /// <summary>Returns the exit code: 0, or 2 with one line on <paramref name="error"/> for a file it cannot play.</summary>
    public static int Run(string path, string dataDirectory, TextWriter output, TextWriter error)
    {
        Replay replay;
        try
        {
            replay = ReplayFile.Read(path, BuildIdentity.Current);
        }
        catch (ReplayFileException e)
        {
            error.WriteLine(e.Message);
            return 2;
        }

        var outcome = ReplayRunner.Run(replay);
        try
        {
            output.WriteLine(RunSummary.OfReplay(replay, outcome, RunRecording.ShownPath(dataDirectory, path)));
            return 0;
        }
        finally
        {
            outcome.Game.Scene.Dispose();
        }
    }
}
