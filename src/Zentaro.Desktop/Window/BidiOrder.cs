using System.Globalization;

namespace Zentaro.Desktop.Window;

/// <summary>
/// Puts one line of text from reading order into display order, left to right, by a compact form of the Unicode
/// bidirectional algorithm: the line's direction from its first strong letter, runs of right-to-left letters
/// reversed, numbers kept left to right inside them, neutrals (spaces, punctuation, emoji) taking the direction of
/// the letters around them, isolates (U+2066–U+2069) laid out on their own, and brackets mirrored in right-to-left
/// runs. Explicit embeddings and overrides (U+202A–U+202E) are taken as neutrals.
/// </summary>
internal static class BidiOrder
{
    private const int MaxDepth = 32;

    private enum Kind : byte
    {
        L, R, AL, EN, AN, ES, ET, CS, NSM, WS, ON, LRI, RLI, FSI, PDI,
    }

    /// <summary>Whether <paramref name="line"/> holds anything that can change its order.</summary>
    public static bool Applies(ReadOnlySpan<int> line)
    {
        foreach (int c in line)
        {
            if (Classify(c) is Kind.R or Kind.AL or Kind.AN or Kind.LRI or Kind.RLI or Kind.FSI) return true;
        }

        return false;
    }

    /// <summary>Reorders <paramref name="line"/> in place into display order.</summary>
    public static void ToDisplay(Span<int> line)
    {
        var kinds = new Kind[line.Length];
        for (int i = 0; i < line.Length; i++) kinds[i] = Classify(line[i]);
        var levels = new int[line.Length];
        int paragraph = FirstStrong(kinds, 0, line.Length) is Kind.R or Kind.AL ? 1 : 0;
        Resolve(kinds, levels, 0, line.Length, paragraph, 0);
        Reverse(line, levels);
        for (int i = 0; i < line.Length; i++)
        {
            if ((levels[i] & 1) == 1) line[i] = Mirror(line[i]);
        }

        KeepMarksAfterTheirLetters(line, levels);
    }

    // Lays out [from, to) at an embedding level: its isolates (each as one neutral here) each at a level of its own.
    private static void Resolve(Kind[] kinds, int[] levels, int from, int to, int level, int depth)
    {
        var sequence = new List<int>(to - from);
        for (int i = from; i < to; i++)
        {
            sequence.Add(i);
            if (kinds[i] is not (Kind.LRI or Kind.RLI or Kind.FSI)) continue;
            int end = MatchingEnd(kinds, i, to);
            if (depth < MaxDepth)
            {
                bool rightToLeft = kinds[i] == Kind.RLI || (kinds[i] == Kind.FSI && FirstStrong(kinds, i + 1, end) is Kind.R or Kind.AL);
                Resolve(kinds, levels, i + 1, end, rightToLeft ? (level + 1) | 1 : (level + 2) & ~1, depth + 1);
            }
            else
            {
                for (int j = i + 1; j < end; j++) levels[j] = level;
            }

            i = end - 1;
        }

        ResolveSequence(kinds, levels, sequence, level);
    }

    private static void ResolveSequence(Kind[] kinds, int[] levels, List<int> sequence, int level)
    {
        int n = sequence.Count;
        var t = new Kind[n];
        Kind edge = (level & 1) == 1 ? Kind.R : Kind.L;
        for (int k = 0; k < n; k++)
        {
            var kind = kinds[sequence[k]];
            // A mark takes the kind of what it is on; on an isolate's edge, or at the start, it is a neutral or the edge's.
            if (kind == Kind.NSM) kind = k == 0 ? edge : kinds[sequence[k - 1]] is Kind.LRI or Kind.RLI or Kind.FSI or Kind.PDI ? Kind.ON : t[k - 1];
            t[k] = kind is Kind.LRI or Kind.RLI or Kind.FSI or Kind.PDI ? Kind.ON : kind;
        }

        // European digits after Arabic letters are Arabic numbers; Arabic letters are then right-to-left ones.
        Kind strong = edge;
        for (int k = 0; k < n; k++)
        {
            if (t[k] is Kind.L or Kind.R or Kind.AL) strong = t[k];
            else if (t[k] == Kind.EN && strong == Kind.AL) t[k] = Kind.AN;
        }

        for (int k = 0; k < n; k++)
        {
            if (t[k] == Kind.AL) t[k] = Kind.R;
        }

        // One separator between two numbers of a kind belongs to them ("1,000", "2-3"); a currency or percent sign
        // beside digits is part of the number.
        for (int k = 1; k < n - 1; k++)
        {
            if (t[k] == Kind.ES && t[k - 1] == Kind.EN && t[k + 1] == Kind.EN) t[k] = Kind.EN;
            else if (t[k] == Kind.CS && t[k - 1] == t[k + 1] && t[k - 1] is Kind.EN or Kind.AN) t[k] = t[k - 1];
        }

        for (int k = 0; k < n; k++)
        {
            if (t[k] != Kind.ET) continue;
            int m = k;
            while (m < n && t[m] == Kind.ET) m++;
            bool number = (k > 0 && t[k - 1] == Kind.EN) || (m < n && t[m] == Kind.EN);
            for (int j = k; j < m; j++) t[j] = number ? Kind.EN : Kind.ON;
            k = m - 1;
        }

        for (int k = 0; k < n; k++)
        {
            if (t[k] is Kind.ES or Kind.CS) t[k] = Kind.ON;
        }

        // European digits in left-to-right text are left-to-right letters.
        strong = edge;
        for (int k = 0; k < n; k++)
        {
            if (t[k] is Kind.L or Kind.R) strong = t[k];
            else if (t[k] == Kind.EN && strong == Kind.L) t[k] = Kind.L;
        }

        // Neutrals between two runs of one direction take it; others take the level's direction.
        for (int k = 0; k < n; k++)
        {
            if (t[k] is not (Kind.WS or Kind.ON)) continue;
            int m = k;
            while (m < n && t[m] is Kind.WS or Kind.ON) m++;
            Kind before = k == 0 ? edge : Direction(t[k - 1]);
            Kind after = m == n ? edge : Direction(t[m]);
            Kind resolved = before == after ? before : edge;
            for (int j = k; j < m; j++) t[j] = resolved;
            k = m - 1;
        }

        for (int k = 0; k < n; k++)
        {
            levels[sequence[k]] = (level & 1) == 0
                ? level + (t[k] == Kind.R ? 1 : t[k] is Kind.AN or Kind.EN ? 2 : 0)
                : level + (t[k] is Kind.L or Kind.EN or Kind.AN ? 1 : 0);
        }
    }

    private static Kind Direction(Kind kind) => kind is Kind.L ? Kind.L : Kind.R;

    // From the highest level down to the lowest odd one, every run at that level or above is reversed.
    private static void Reverse(Span<int> line, int[] levels)
    {
        int highest = 0, lowestOdd = int.MaxValue;
        foreach (int level in levels)
        {
            highest = Math.Max(highest, level);
            if ((level & 1) == 1) lowestOdd = Math.Min(lowestOdd, level);
        }

        for (int level = highest; level >= lowestOdd; level--)
        {
            for (int i = 0; i < line.Length; i++)
            {
                if (levels[i] < level) continue;
                int end = i;
                while (end < line.Length && levels[end] >= level) end++;
                line[i..end].Reverse();
                levels.AsSpan(i, end - i).Reverse();
                i = end - 1;
            }
        }
    }

    // Reversed, a letter's vowel marks would come before it; glyphs place a mark over the letter drawn before it.
    private static void KeepMarksAfterTheirLetters(Span<int> line, int[] levels)
    {
        for (int i = 0; i < line.Length; i++)
        {
            if ((levels[i] & 1) == 0 || !IsMark(line[i])) continue;
            int end = i;
            while (end < line.Length && IsMark(line[end])) end++;
            if (end < line.Length)
            {
                int letter = line[end];
                line[i..end].CopyTo(line[(i + 1)..]);
                line[i] = letter;
            }

            i = end;
        }
    }

    private static bool IsMark(int c) => CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark;

    private static int MatchingEnd(Kind[] kinds, int start, int to)
    {
        int depth = 0;
        for (int i = start + 1; i < to; i++)
        {
            if (kinds[i] is Kind.LRI or Kind.RLI or Kind.FSI) depth++;
            else if (kinds[i] == Kind.PDI && depth-- == 0) return i;
        }

        return to;
    }

    // The kind of the first strong letter of [from, to), isolates passed over; L when there is none.
    private static Kind FirstStrong(Kind[] kinds, int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            if (kinds[i] is Kind.L or Kind.R or Kind.AL) return kinds[i];
            if (kinds[i] is Kind.LRI or Kind.RLI or Kind.FSI) i = MatchingEnd(kinds, i, to);
        }

        return Kind.L;
    }

    private static int Mirror(int c) => c switch
    {
        '(' => ')',
        ')' => '(',
        '[' => ']',
        ']' => '[',
        '{' => '}',
        '}' => '{',
        '<' => '>',
        '>' => '<',
        '«' => '»',
        '»' => '«',
        '‹' => '›',
        '›' => '‹',
        _ => c,
    };

    private static Kind Classify(int c)
    {
        switch (c)
        {
            case 0x2066: return Kind.LRI;
            case 0x2067: return Kind.RLI;
            case 0x2068: return Kind.FSI;
            case 0x2069: return Kind.PDI;
            case 0x200E: return Kind.L;
            case 0x200F: return Kind.R;
            case 0x061C: return Kind.AL;
            case >= '0' and <= '9' or 0xB2 or 0xB3 or 0xB9 or (>= 0x06F0 and <= 0x06F9) or (>= 0x2070 and <= 0x2079) or (>= 0x2080 and <= 0x2089) or (>= 0xFF10 and <= 0xFF19): return Kind.EN;
            case (>= 0x0660 and <= 0x0669) or 0x066B or 0x066C or (>= 0x0600 and <= 0x0605) or 0x06DD: return Kind.AN;
            case '+' or '-' or 0x2212 or 0x207A or 0x207B or 0x208A or 0x208B or 0xFB29 or 0xFE62 or 0xFE63 or 0xFF0B or 0xFF0D: return Kind.ES;
            case '#' or '$' or '%' or (>= 0xA2 and <= 0xA5) or 0xB0 or 0xB1 or 0x0609 or 0x060A or 0x066A or (>= 0x2030 and <= 0x2034) or (>= 0x20A0 and <= 0x20CF) or (>= 0xFF03 and <= 0xFF05): return Kind.ET;
            case ',' or '.' or '/' or ':' or 0xA0 or 0x060C or 0x202F or 0x2044 or 0xFE50 or 0xFE52 or 0xFE55 or 0xFF0C or 0xFF0E or 0xFF0F or 0xFF1A: return Kind.CS;
        }

        var category = CharUnicodeInfo.GetUnicodeCategory(c);
        if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark) return Kind.NSM;
        if (c is (>= 0x0590 and <= 0x05FF) or (>= 0x07C0 and <= 0x085F) or (>= 0xFB1D and <= 0xFB4F) or (>= 0x10800 and <= 0x10FFF) or (>= 0x1E800 and <= 0x1EDFF) or (>= 0x1EF00 and <= 0x1EFFF)) return Kind.R;
        if (c is (>= 0x0600 and <= 0x07BF) or (>= 0x0860 and <= 0x08FF) or (>= 0xFB50 and <= 0xFDFF) or (>= 0xFE70 and <= 0xFEFE) or (>= 0x1EE00 and <= 0x1EEFF)) return Kind.AL;
        return category switch
        {
            UnicodeCategory.SpaceSeparator or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Control => Kind.WS,
            UnicodeCategory.MathSymbol or UnicodeCategory.CurrencySymbol or UnicodeCategory.ModifierSymbol or UnicodeCategory.OtherSymbol
                or UnicodeCategory.ConnectorPunctuation or UnicodeCategory.DashPunctuation or UnicodeCategory.OpenPunctuation
                or UnicodeCategory.ClosePunctuation or UnicodeCategory.InitialQuotePunctuation or UnicodeCategory.FinalQuotePunctuation
                or UnicodeCategory.OtherPunctuation or UnicodeCategory.Format or UnicodeCategory.Surrogate => Kind.ON,
            _ => Kind.L,
        };
    }
}
