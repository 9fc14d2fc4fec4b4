using System.Collections.Concurrent;

namespace Zentaro.Server.Storage;

/// <summary>
/// This instance's copies of what the database answered, one per key, each kept for a lifetime: readers within
/// it share the copy, and readers that miss together share one read. A local write that changes a key makes its
/// readers wait for a read that began after the write. A copy past its lifetime but younger than
/// <c>staleWhileReading</c> still answers while one read brings the next. While the database is away, the
/// last copy answers whatever its age. At most <c>capacity</c> keys are kept; the oldest copy goes first.
/// </summary>
internal sealed class ShortLivedCopies<TKey, TValue>(
    Func<TKey, CancellationToken, Task<TValue>> read, TimeSpan lifetime, TimeSpan staleWhileReading, int capacity,
    DatabaseWatch watch, TimeProvider clock)
    where TKey : notnull
{
    private sealed class Entry
    {
        public readonly Lock Lock = new();
        public TValue? Value;
        public bool HasValue;
        public long ReadAt;
        public long Generation;
        public long ValueGeneration;
        public Task<TValue>? Reading;
        public long ReadingGeneration;
    }

    private readonly ConcurrentDictionary<TKey, Entry> _entries = new();

    /// <summary>The copy for <paramref name="key"/> and how old it is.</summary>
    public async Task<(TValue Value, TimeSpan Age)> GetAsync(TKey key, CancellationToken ct)
    {
        var entry = _entries.GetOrAdd(key, _ => new Entry());
        Task<TValue> reading;
        lock (entry.Lock)
        {
            var age = clock.GetElapsedTime(entry.ReadAt);
            var current = entry.HasValue && entry.ValueGeneration == entry.Generation;
            if (current && age < lifetime)
            {
                return (entry.Value!, age);
            }

            if (entry.HasValue && watch.IsAway)
            {
                return (entry.Value!, age);
            }

            if (entry.Reading is null || entry.ReadingGeneration != entry.Generation)
            {
                entry.ReadingGeneration = entry.Generation;
                entry.Reading = ReadAsync(key, entry, entry.Generation);
            }

            reading = entry.Reading;
            if (current && age < staleWhileReading)
            {
                return (entry.Value!, age);
            }
        }

        try
        {
            return (await reading.WaitAsync(ct), TimeSpan.Zero);
        }
        catch (Exception e) when (watch.IsOutage(e) && Stale(entry) is { } stale)
        {
            watch.ReportOutage(e);
            return stale;
        }
    }

    /// <summary>After a local write: readers of the keys <paramref name="changed"/> picks wait for a fresh read.</summary>
    public void Invalidate(Func<TKey, bool> changed)
    {
        foreach (var (key, entry) in _entries)
        {
            if (changed(key))
            {
                lock (entry.Lock)
                {
                    entry.Generation++;
                }
            }
        }
    }

    private (TValue, TimeSpan)? Stale(Entry entry)
    {
        lock (entry.Lock)
        {
            return entry.HasValue ? (entry.Value!, clock.GetElapsedTime(entry.ReadAt)) : null;
        }
    }

    private async Task<TValue> ReadAsync(TKey key, Entry entry, long generation)
    {
        // Off the caller's stack: the read is shared, and no one reader's cancellation may end it.
        await Task.Yield();
        var readAt = clock.GetTimestamp();
        TValue value;
        try
        {
            value = await read(key, CancellationToken.None);
        }
        finally
        {
            lock (entry.Lock)
            {
                // The next reader past this copy's lifetime starts a read of its own.
                if (entry.ReadingGeneration == generation)
                {
                    entry.Reading = null;
                }
            }
        }

        lock (entry.Lock)
        {
            // A copy read before a later write is kept only as the outage copy; its readers still wait.
            if (!entry.HasValue || generation >= entry.ValueGeneration)
            {
                entry.Value = value;
                entry.HasValue = true;
                entry.ReadAt = readAt;
                entry.ValueGeneration = generation;
            }
        }

        if (_entries.Count > capacity)
        {
            Evict();
        }

        return value;
    }

    private void Evict()
    {
        var oldest = _entries.MinBy(e => e.Value.HasValue ? e.Value.ReadAt : long.MaxValue);
        _entries.TryRemove(oldest.Key, out _);
    }
}
