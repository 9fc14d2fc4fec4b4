using System.Buffers.Binary;

namespace Zentaro.Desktop.Window;

/// <summary>
/// The code points a font's character map ("cmap" table) gives glyphs for, as sorted first-and-last pairs. The
/// subtable read is the one the rasteriser reads: the last Unicode one (platform 0, or Windows' BMP or full
/// Unicode), in formats 4, 6, 12 and 13.
/// </summary>
internal static class CharacterMap
{
    /// <summary>The ranges, or null when the table has no such subtable or it is cut short.</summary>
    public static int[]? Ranges(ReadOnlySpan<byte> cmap)
    {
        try
        {
            int chosen = -1;
            int count = U16(cmap, 2);
            for (int i = 0; i < count; i++)
            {
                int record = 4 + (8 * i);
                int platform = U16(cmap, record), encoding = U16(cmap, record + 2);
                if (platform == 0 || (platform == 3 && encoding is 1 or 10)) chosen = checked((int)U32(cmap, record + 4));
            }

            if (chosen < 0) return null;
            var table = cmap[chosen..];
            var ranges = new List<int>();
            switch (U16(table, 0))
            {
                case 4: Format4(table, ranges); break;
                case 6: Format6(table, ranges); break;
                case 12 or 13: Format12(table, ranges); break;
                default: return null;
            }

            return Sorted(ranges);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or OverflowException)
        {
            return null;
        }
    }

    // Segments of 16-bit codes; each code maps through a delta or through the glyph array, and glyph 0 is none.
    private static void Format4(ReadOnlySpan<byte> table, List<int> ranges)
    {
        int segments = U16(table, 6) / 2;
        int ends = 14, starts = ends + (2 * segments) + 2, deltas = starts + (2 * segments), offsets = deltas + (2 * segments);
        for (int s = 0; s < segments; s++)
        {
            int start = U16(table, starts + (2 * s)), end = U16(table, ends + (2 * s));
            int delta = U16(table, deltas + (2 * s));
            int rangeOffset = U16(table, offsets + (2 * s));
            if (end == 0xFFFF) end = 0xFFFE;
            for (int c = start; c <= end; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    glyph = U16(table, offsets + (2 * s) + rangeOffset + (2 * (c - start)));
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }

                if (glyph != 0) Add(ranges, c, c);
            }
        }
    }

    private static void Format6(ReadOnlySpan<byte> table, List<int> ranges)
    {
        int first = U16(table, 6), count = U16(table, 8);
        for (int i = 0; i < count; i++)
        {
            if (U16(table, 10 + (2 * i)) != 0) Add(ranges, first + i, first + i);
        }
    }

    private static void Format12(ReadOnlySpan<byte> table, List<int> ranges)
    {
        int groups = checked((int)U32(table, 12));
        for (int g = 0; g < groups; g++)
        {
            int at = 16 + (12 * g);
            int start = checked((int)U32(table, at)), end = checked((int)U32(table, at + 4));
            if (U32(table, at + 8) == 0) start++;
            if (start <= end && end <= 0x10FFFF) Add(ranges, start, end);
        }
    }

    // Extends the last range when the new one follows straight on from it, as most codes of a font do.
    private static void Add(List<int> ranges, int first, int last)
    {
        if (ranges.Count > 0 && ranges[^1] + 1 == first)
        {
            ranges[^1] = last;
            return;
        }

        ranges.Add(first);
        ranges.Add(last);
    }

    private static int[] Sorted(List<int> ranges)
    {
        var pairs = new (int First, int Last)[ranges.Count / 2];
        for (int i = 0; i < pairs.Length; i++) pairs[i] = (ranges[2 * i], ranges[(2 * i) + 1]);
        Array.Sort(pairs);
        var merged = new List<int>(ranges.Count);
        foreach (var (first, last) in pairs)
        {
            if (merged.Count > 0 && first <= merged[^1] + 1) merged[^1] = Math.Max(merged[^1], last);
            else
            {
                merged.Add(first);
                merged.Add(last);
            }
        }

        return [.. merged];
    }

    private static int U16(ReadOnlySpan<byte> bytes, int at) => BinaryPrimitives.ReadUInt16BigEndian(bytes[at..]);

    private static uint U32(ReadOnlySpan<byte> bytes, int at) => BinaryPrimitives.ReadUInt32BigEndian(bytes[at..]);
}
