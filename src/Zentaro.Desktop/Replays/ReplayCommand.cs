using Zentaro.Game.Replays;

namespace Zentaro.Desktop.Replays;

/// <summary>--replay FILE --headless: plays a kept game again and prints the line its run printed.</summary>
internal static class ReplayCommand
{
    /// <summary>Returns the exit code: 0, or 2 with one line on <paramref name="error"/> for a file it cannot play.</summary>
    public static int RunHeadless(string path, string dataDirectory, TextWriter output, TextWriter error)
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
            output.WriteLine(Summary(replay, outcome, RunRecording.ShownPath(dataDirectory, path)));
            return 0;
        }
        finally
        {
            outcome.Game.Scene.Dispose();
        }
    }

    /// <summary>The run's line: the game from the replay, what came from outside the game from its file.</summary>
    public static string Summary(Replay replay, ReplayOutcome outcome, string path) =>
        RunSummary.ToJson(outcome.Game, outcome.Swipes, Math.Max(outcome.Games, 1), outcome.PointsLandedThisGame, replay.Environment, new RunSummary.RunReplay(replay.Mode, replay.DailyDate, path));
}
