using Zentaro.Engine;
using Zentaro.Game.Platform;
using Zentaro.Game.Replays;
using Zentaro.Game.State;

namespace Zentaro.Desktop.Replays;

/// <summary>
/// Sends every daily game that ends to the services' daily board, with its replay, as the player's name and
/// country stand then; the answer (the player's best and rank of the day, or why the score was refused) goes to
/// the log and to <see cref="Last"/>.
/// </summary>
public sealed class DailySubmitter
{
    private readonly IDailyBoardClient _board;

    private DailySubmitter(IDailyBoardClient board) => _board = board;

    /// <summary>The services' answer to the last daily game sent.</summary>
    public DailySubmission? Last { get; private set; }

    /// <summary>Sends the recording's daily games to <paramref name="board"/>, if there is one.</summary>
    public static DailySubmitter? Attach(RunRecording recording, IDailyBoardClient? board)
    {
        ArgumentNullException.ThrowIfNull(recording);
        if (board is null) return null;
        var submitter = new DailySubmitter(board);
        recording.GameEnded += submitter.Send;
        return submitter;
    }

    /// <summary>Lets daily scores still on their way be answered before the services close (at most <paramref name="limit"/>).</summary>
    public static void AwaitPending(Services.ServiceClients? clients, TimeSpan limit)
    {
        if (clients is null) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (clients.DailyBoard.PendingRequests > 0 && System.Diagnostics.Stopwatch.GetElapsedTime(start) < limit)
        {
            Thread.Sleep(5);
            clients.Game.MainThread.RunPending();
        }
    }

    private void Send(Replay replay)
    {
        if (replay.Mode != GameMode.Daily || replay.DailyDate is not { } day) return;
        string name = string.IsNullOrEmpty(Data.LocalUserName) ? "Guest" : Data.LocalUserName;
        _board.Submit(day, name, Data.CountryCode, replay.Score, ReplayFile.Write(replay), answer =>
        {
            Last = answer;
            if (answer is null) return;
            if (answer.Accepted) Log.Info($"Daily {DailyRound.Format(day)}: {replay.Score} points; best {answer.Best}, rank {answer.Rank} of {answer.Players}.");
            else Log.Warning($"Daily {DailyRound.Format(day)}: the score {replay.Score} was refused: {answer.Refusal}");
        });
    }
}
