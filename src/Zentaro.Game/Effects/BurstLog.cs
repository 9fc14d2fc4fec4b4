namespace Zentaro.Game.Effects;

/// <summary>
/// A fixed ring of the most recent bursts, newest first. Writing and reading allocate nothing, so the window can
/// walk it every frame; the oldest entry is overwritten once the ring is full.
/// </summary>
public sealed class BurstLog
{
    /// <summary>Entries kept; far more than the flashes and puffs that can be visible at once (two per cube).</summary>
    public const int Capacity = 64;

    private readonly Burst[] _entries = new Burst[Capacity];
    private int _next;

    /// <summary>Entries held now, at most <see cref="Capacity"/>.</summary>
    public int Count { get; private set; }

    /// <summary>Bursts recorded since the log was made.</summary>
    public long Total { get; private set; }

    /// <summary>The entry <paramref name="age"/> places back from the newest (0 is the newest).</summary>
    public Burst this[int age]
    {
        get
        {
            if ((uint)age >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(age), age, $"The log holds {Count} entries.");
            int i = _next - 1 - age;
            return _entries[i < 0 ? i + Capacity : i];
        }
    }

    public void Add(in Burst burst)
    {
        _entries[_next] = burst;
        _next = (_next + 1) % Capacity;
        if (Count < Capacity) Count++;
        Total++;
    }

    public void Clear()
    {
        _next = 0;
        Count = 0;
    }
}
