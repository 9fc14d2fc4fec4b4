using System.Globalization;

namespace Zentaro.Desktop.Window;

/// <summary>
/// Joins Arabic letters as handwriting does, by putting each in the shape its neighbours call for (isolated, final,
/// initial or medial) from the presentation forms that fonts carry, with lam and alef drawn as their one ligature.
/// The rasteriser draws glyphs one by one and has no shaping of its own, so without this every letter would stand
/// alone. Works on a line in reading order, before it is put in display order.
/// </summary>
internal static class ArabicJoining
{
    private const int Lam = 0x0644;
    private const int Tatweel = 0x0640;

    // A letter's isolated form and how many forms follow it in the block: 4 (isolated, final, initial, medial) for
    // letters that join on both sides, 2 (isolated, final) for those that join only to the letter before them.
    private static readonly Dictionary<int, (int Isolated, int Forms)> Shapes = Build();

    /// <summary>Whether any code point of <paramref name="line"/> is one this rewrites.</summary>
    public static bool Applies(ReadOnlySpan<int> line)
    {
        foreach (int c in line)
        {
            if (Shapes.ContainsKey(c)) return true;
        }

        return false;
    }

    /// <summary>Rewrites <paramref name="line"/> (in reading order) into <paramref name="shaped"/>.</summary>
    public static void Join(ReadOnlySpan<int> line, List<int> shaped)
    {
        for (int i = 0; i < line.Length; i++)
        {
            int c = line[i];
            if (!Shapes.TryGetValue(c, out var shape))
            {
                shaped.Add(c);
                continue;
            }

            int before = Neighbour(line, i, -1), after = Neighbour(line, i, +1);
            bool joinsBefore = before >= 0 && JoinsForward(line[before]);
            bool joinsAfter = shape.Forms == 4 && after >= 0 && JoinsBackward(line[after]);
            if (c == Lam && after == i + 1 && LamAlef(line[after]) is int ligature)
            {
                shaped.Add(ligature + (joinsBefore ? 1 : 0));
                i++;
                continue;
            }

            int form = shape.Forms == 4 ? (joinsBefore ? (joinsAfter ? 3 : 1) : (joinsAfter ? 2 : 0)) : (shape.Forms == 2 && joinsBefore ? 1 : 0);
            shaped.Add(shape.Isolated + form);
        }
    }

    // The nearest code point that is not a vowel mark, one way or the other; marks do not break a join.
    private static int Neighbour(ReadOnlySpan<int> line, int at, int step)
    {
        for (int j = at + step; j >= 0 && j < line.Length; j += step)
        {
            if (CharUnicodeInfo.GetUnicodeCategory(line[j]) != UnicodeCategory.NonSpacingMark) return j;
        }

        return -1;
    }

    // A letter that joins the one after it: those with four forms, and the tatweel that only lengthens joins.
    private static bool JoinsForward(int c) => c == Tatweel || (Shapes.TryGetValue(c, out var s) && s.Forms == 4);

    // A letter that joins the one before it: all but the hamza, and the tatweel.
    private static bool JoinsBackward(int c) => c == Tatweel || (Shapes.TryGetValue(c, out var s) && s.Forms >= 2);

    private static int? LamAlef(int alef) => alef switch
    {
        0x0622 => 0xFEF5,
        0x0623 => 0xFEF7,
        0x0625 => 0xFEF9,
        0x0627 => 0xFEFB,
        _ => null,
    };

    private static Dictionary<int, (int, int)> Build()
    {
        var shapes = new Dictionary<int, (int, int)> { [0x0621] = (0xFE80, 1) };
        // Hamza's carriers to yeh, in the order of the presentation forms block, each with its form count.
        int[] forms = [2, 2, 2, 2, 4, 2, 4, 2, 4, 4, 4, 4, 4, 2, 2, 2, 2, 4, 4, 4, 4, 4, 4, 4, 4];
        int form = 0xFE81;
        for (int i = 0; i < forms.Length; i++)
        {
            shapes[0x0622 + i] = (form, forms[i]);
            form += forms[i];
        }

        // Feh to yeh (after the tatweel gap): alef maksura joins only to the letter before it in these forms.
        int[] later = [4, 4, 4, 4, 4, 4, 4, 2, 2, 4];
        for (int i = 0; i < later.Length; i++)
        {
            shapes[0x0641 + i] = (form, later[i]);
            form += later[i];
        }

        // Persian and Urdu letters, from the first presentation forms block.
        shapes[0x067E] = (0xFB56, 4);
        shapes[0x0686] = (0xFB7A, 4);
        shapes[0x0698] = (0xFB8A, 2);
        shapes[0x06A9] = (0xFB8E, 4);
        shapes[0x06AF] = (0xFB92, 4);
        shapes[0x06CC] = (0xFBFC, 4);
        return shapes;
    }
}
