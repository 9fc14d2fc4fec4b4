using Zentaro.Engine;

namespace Zentaro.Game.State;

/// <summary>
/// Stored files written on a worker, one after another in the order they were asked for, so that the frame that
/// asks for them does not wait for the disk. Each queue keeps its own order; different queues run side by side.
/// A write that throws logs one line naming what was lost and the queue goes on with the next one.
/// <see cref="WaitAll"/> waits for every queue: the program calls it before it exits, so nothing asked for is lost.
/// </summary>
/// <param name="what">What the queue's writes keep ("the score"), for the line a failure logs.</param>
public sealed class WriteQueue(string what)
{
    // Writes asked for and not yet done, over every queue; WaitAll sleeps on this object until it falls to 0.
    private static readonly object AllDone = new();
    private static int s_pending;

    private readonly string _what = what;
    private readonly Lock _gate = new();
    private Task _tail = Task.CompletedTask;

    /// <summary>Whether any queue still has a write to do.</summary>
    public static bool AnyPending => Volatile.Read(ref s_pending) > 0;

    /// <summary>Runs <paramref name="write"/> on a worker after this queue's earlier writes; the task never faults.</summary>
    public Task Enqueue(Action write)
    {
        ArgumentNullException.ThrowIfNull(write);
        Interlocked.Increment(ref s_pending);
        lock (_gate)
        {
            _tail = _tail.ContinueWith(static (_, state) => ((Item)state!).Run(), new Item(this, write),
                CancellationToken.None, TaskContinuationOptions.DenyChildAttach, TaskScheduler.Default);
            return _tail;
        }
    }

    /// <summary>Waits until this queue's writes asked for so far are done.</summary>
    public void Wait()
    {
        Task tail;
        lock (_gate) tail = _tail;
        tail.Wait();
    }

    /// <summary>Waits until every queue's writes asked for so far (and any they ask for) are done.</summary>
    public static void WaitAll()
    {
        lock (AllDone)
        {
            while (Volatile.Read(ref s_pending) > 0) Monitor.Wait(AllDone);
        }
    }

    private sealed class Item(WriteQueue queue, Action write)
    {
        public void Run()
        {
            try
            {
                write();
            }
            catch (Exception e)
            {
                Log.Error($"Writing {queue._what} failed ({e.GetType().Name}: {e.Message}); it is not kept.");
            }
            finally
            {
                if (Interlocked.Decrement(ref s_pending) == 0)
                {
                    lock (AllDone) Monitor.PulseAll(AllDone);
                }
            }
        }
    }
}
