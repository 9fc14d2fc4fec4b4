namespace Zentaro.Engine;

/// <summary>
/// The scene's one source of random numbers; a seed makes a run repeatable. It is the subtractive generator that
/// .NET's seeded <see cref="Random"/> uses, draw for draw, kept here so that its state can be read and set: a game
/// kept on its own starts from the state the random source had when it began.
/// </summary>
public sealed class GameRandom
{
    /// <summary>Integers in a saved state (<see cref="SaveState"/>): the 55-entry table (index 0 unused) and the two cursors.</summary>
    public const int StateLength = 58;

    private const int Big = int.MaxValue;
    private const int SeedBase = 161803398;

    private readonly int[] _table = new int[56];
    private int _next;
    private int _nextPlus;

    public GameRandom(int seed)
    {
        Seed = seed;
        int j = SeedBase - (seed == int.MinValue ? int.MaxValue : Math.Abs(seed));
        _table[55] = j;
        int k = 1;
        int at = 0;
        for (int i = 1; i < 55; i++)
        {
            if ((at += 21) >= 55) at -= 55;
            _table[at] = k;
            k = j - k;
            if (k < 0) k += Big;
            j = _table[at];
        }

        for (int round = 1; round < 5; round++)
        {
            for (int i = 1; i < 56; i++)
            {
                int n = i + 30;
                if (n >= 55) n -= 55;
                _table[i] -= _table[1 + n];
                if (_table[i] < 0) _table[i] += Big;
            }
        }

        _next = 0;
        _nextPlus = 21;
    }

    public int Seed { get; }

    /// <summary>A uniform integer in [minInclusive, maxExclusive).</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (minInclusive > maxExclusive) throw new ArgumentOutOfRangeException(nameof(minInclusive), minInclusive, "The lower bound is above the upper one.");
        long range = (long)maxExclusive - minInclusive;
        return range <= int.MaxValue
            ? (int)(Sample() * range) + minInclusive
            : (int)((long)(LargeRangeSample() * range) + minInclusive);
    }

    /// <summary>A uniform float in [minInclusive, maxInclusive].</summary>
    public float Range(float minInclusive, float maxInclusive) =>
        minInclusive + ((float)Sample() * (maxInclusive - minInclusive));

    /// <summary>Copies the generator's state into <paramref name="state"/> (<see cref="StateLength"/> integers).</summary>
    public void SaveState(Span<int> state)
    {
        if (state.Length != StateLength) throw new ArgumentException($"A random state is {StateLength} integers.", nameof(state));
        _table.CopyTo(state);
        state[56] = _next;
        state[57] = _nextPlus;
    }

    /// <summary>Sets the generator to a state <see cref="SaveState"/> gave; the seed it reports stays its own.</summary>
    public void LoadState(ReadOnlySpan<int> state)
    {
        if (!IsState(state)) throw new ArgumentException("Not a random state.", nameof(state));
        state[..56].CopyTo(_table);
        _next = state[56];
        _nextPlus = state[57];
    }

    /// <summary>Whether <paramref name="state"/> could have come from <see cref="SaveState"/>.</summary>
    public static bool IsState(ReadOnlySpan<int> state)
    {
        if (state.Length != StateLength || state[0] != 0) return false;
        foreach (int v in state[1..56])
        {
            if (v < 0) return false;
        }

        // The two cursors stay 21 apart, modulo the table's 55 live entries.
        int next = state[56], nextPlus = state[57];
        return next is >= 0 and <= 55 && nextPlus is >= 1 and <= 55 && (next == 0 ? nextPlus == 21 : ((next - 1 + 21) % 55) + 1 == nextPlus);
    }

    private double Sample() => Draw() * (1.0 / Big);

    private double LargeRangeSample()
    {
        int result = Draw();
        if (Draw() % 2 == 0) result = -result;
        double d = result;
        d += int.MaxValue - 1;
        d /= (2u * int.MaxValue) - 1;
        return d;
    }

    private int Draw()
    {
        int next = _next;
        if (++next >= 56) next = 1;
        int nextPlus = _nextPlus;
        if (++nextPlus >= 56) nextPlus = 1;
        int value = _table[next] - _table[nextPlus];
        if (value == Big) value--;
        if (value < 0) value += Big;
        _table[next] = value;
        _next = next;
        _nextPlus = nextPlus;
        return value;
    }
}
