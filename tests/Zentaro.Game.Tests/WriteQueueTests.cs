/*
 * Checks that WriteQueue runs queued actions in order and survives one that throws: 50 are queued,
 * number 20 fails, and the other 49 must still finish with one log line naming the queue.
 */
using Zentaro.Engine;
using Zentaro.Game.State;

namespace Zentaro.Game.Tests;

public sealed class WriteQueueTests
{
    [Fact]
    public void Writes_run_in_order_and_one_that_throws_costs_only_itself_with_one_line()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var queue = new WriteQueue("the test's file");
            var done = new List<int>();
            for (int i = 0; i < 50; i++)
            {
                // Each action needs its own copy, since a for loop's variable is shared by all
                // closures and could have moved on before the action runs.
                int n = i;
                queue.Enqueue(() =>
                {
                    if (n == 20) throw new InvalidOperationException("boom");
                    done.Add(n);
                });
            }

            WriteQueue.WaitAll();
            Assert.False(WriteQueue.AnyPending);
            Assert.Equal(Enumerable.Range(0, 50).Where(n => n != 20), done);
            string line = Assert.Single(log.Lines, l => l.Message.Contains("the test's file", StringComparison.Ordinal)).Message;
            Assert.Contains("boom", line, StringComparison.Ordinal);
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }
}
