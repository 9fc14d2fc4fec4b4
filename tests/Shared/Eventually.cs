using System.Diagnostics;

namespace Zentaro.Tests;

/// <summary>
/// The one way tests wait for something that happens on another thread or in another process: check a condition,
/// step (a frame, a queue) or yield between checks, and give up after a limit that only guards against a hang.
/// </summary>
public static class Eventually
{
    /// <summary>How long a wait may last before the test gives up on it.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Runs <paramref name="step"/> and checks <paramref name="condition"/> until it holds; returns whether it did
    /// before <paramref name="limit"/> (default <see cref="Limit"/>).
    /// </summary>
    public static bool Until(Func<bool> condition, Action? step = null, TimeSpan? limit = null)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < (limit ?? Limit))
        {
            step?.Invoke();
            if (condition()) return true;
            // Replies arrive on other threads; give them the processor rather than spin.
            Thread.Sleep(1);
        }

        return condition();
    }

    /// <summary>As <see cref="Until"/>, without blocking a thread between the checks.</summary>
    public static async Task<bool> UntilAsync(Func<bool> condition, TimeSpan? limit = null)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < (limit ?? Limit))
        {
            if (condition()) return true;
            await Task.Delay(10);
        }

        return condition();
    }
}
