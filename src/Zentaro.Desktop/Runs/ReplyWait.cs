using Zentaro.Desktop.Services;
using Zentaro.Engine;
using Zentaro.Game.State;

namespace Zentaro.Desktop.Runs;

/// <summary>
/// Makes what a run shows of the services a function of the run, not of how fast they answered: before a frame
/// after which the run may stop, and once more when it has stopped, it waits until every request the game sent is
/// answered and its reply handed to the game on the main thread (the queue runs inside the wait, since a request
/// counts until its reply has been applied), and until the files on their way are written (the last game's score
/// is posted once its file is). A reply that a routine waits for is then taken in the frame that follows.
/// </summary>
internal sealed class ReplyWait(ServiceClients clients) : IFrameObserver
{
    /// <summary>Longest wait, each time; a service that does not answer within it is left behind, with a warning.</summary>
    public TimeSpan Limit { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Whether every reply was in at the end of the last wait.</summary>
    public bool AllArrived { get; private set; } = true;

    public void BeforeFrame(float step, bool mayBeLast)
    {
        if (mayBeLast) Wait();
    }

    /// <summary>Waits as the type says; returns whether everything arrived within <see cref="Limit"/>.</summary>
    public bool Wait()
    {
        var queue = clients.Game.MainThread;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        queue.RunPending();
        while ((clients.RepliesOutstanding || WriteQueue.AnyPending) && System.Diagnostics.Stopwatch.GetElapsedTime(start) < Limit)
        {
            Thread.Sleep(1);
            queue.RunPending();
        }

        // What the last replies queued in their turn (a callback that asks for more counts as outstanding above).
        queue.RunPending();
        bool arrived = !clients.RepliesOutstanding;
        if (!arrived && AllArrived) Log.Warning($"The services did not answer within {Limit.TotalSeconds:0.#} s; the run goes on without their last replies.");
        AllArrived = arrived;
        return arrived;
    }
}
