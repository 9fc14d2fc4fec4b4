namespace Zentaro.Game.Rules;

/// <summary>
/// The lines the match rules look at: three neighbouring cells of the 5 × 5 board, in a column or a row. Cells are
/// board-list entries (5 × i + j for [i, j]); a line is its first entry and the step to the next two.
/// </summary>
public static class BoardLines
{
    private static readonly (int First, int Step)[] All = Build();

    /// <summary>The 30 lines of three: first the 15 along j (step 1), then the 15 along i (step 5).</summary>
    public static ReadOnlySpan<(int First, int Step)> Triples => All;

    private static (int First, int Step)[] Build()
    {
        var lines = new List<(int, int)>(30);
        for (int i = 0; i < 5; i++)
        {
            for (int j = 0; j < 3; j++) lines.Add(((5 * i) + j, 1));
        }

        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 5; j++) lines.Add(((5 * i) + j, 5));
        }

        return [.. lines];
    }
}
