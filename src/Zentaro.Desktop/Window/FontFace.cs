using System.Buffers.Binary;
using Zentaro.Engine;

namespace Zentaro.Desktop.Window;

/// <summary>
/// One face of a TrueType or OpenType file (a single font, or one of a collection's), read as far as drawing from it
/// needs: which code points it has glyphs for, where its baseline sits, and its bytes in the form the rasteriser
/// reads. Faces without outlines (bitmap and colour-bitmap fonts) are refused, since the rasteriser draws outlines
/// only.
/// </summary>
internal sealed class FontFace
{
    /// <summary>Font files are read whole when glyphs are drawn from them; larger ones are left out.</summary>
    public const long MaxFileLength = 64L << 20;

    private const uint Collection = 0x74746366; // "ttcf"
    private readonly int[] _ranges;
    private HashSet<int>? _blank;

    private FontFace(string path, int index, int directory, int[] ranges, float baseline, float em)
    {
        Em = em;
        Path = path;
        Index = index;
        _directory = directory;
        _ranges = ranges;
        Baseline = baseline;
    }

    private readonly int _directory;

    public string Path { get; }

    /// <summary>The face's place in a collection; 0 in a single font.</summary>
    public int Index { get; }

    /// <summary>
    /// The baseline's depth below the top of a line as a share of the text size: the rasteriser fits the face's
    /// ascent and descent into the size, so faces with other proportions put their baselines elsewhere.
    /// </summary>
    public float Baseline { get; }

    /// <summary>
    /// The face's em as a share of the text size. Faces are drawn at one em size, so that a borrowed letter stands
    /// as tall as the bundled font's beside it, whatever room each face leaves above and below its letters.
    /// </summary>
    public float Em { get; }

    /// <summary>Whether the face has a glyph for <paramref name="codepoint"/>.</summary>
    public bool Has(int codepoint)
    {
        if (_blank is not null && _blank.Contains(codepoint)) return false;
        int low = 0, high = (_ranges.Length / 2) - 1;
        while (low <= high)
        {
            int mid = (low + high) / 2;
            if (codepoint < _ranges[2 * mid]) high = mid - 1;
            else if (codepoint > _ranges[(2 * mid) + 1]) low = mid + 1;
            else return true;
        }

        return false;
    }

    /// <summary>How many of the code points from <paramref name="first"/> to <paramref name="last"/> the face has.</summary>
    public int CountIn(int first, int last)
    {
        int count = 0;
        for (int i = 0; i < _ranges.Length; i += 2)
        {
            int from = Math.Max(first, _ranges[i]), to = Math.Min(last, _ranges[i + 1]);
            if (from <= to) count += to - from + 1;
        }

        return count;
    }

    /// <summary>A code point the face lists but draws as nothing: it is asked of the next face from now on.</summary>
    public void DrawsNothing(int codepoint) => (_blank ??= []).Add(codepoint);

    /// <summary>The face's file read whole for the rasteriser, which reads the first face of what it is given.</summary>
    /// <exception cref="IOException">The file could not be read.</exception>
    /// <exception cref="InvalidDataException">It is no longer a usable file.</exception>
    public byte[] LoadForRasteriser()
    {
        byte[] bytes = SmallFile.ReadAllBytes(Path, MaxFileLength);
        if (_directory == 0) return bytes;
        // A collection's table offsets count from the start of the file, so its face's table directory moved to
        // the start makes a file the rasteriser reads as that face (Read checked that no table starts inside it).
        int length = DirectoryLength(bytes, _directory);
        Array.Copy(bytes, _directory, bytes, 0, length);
        return bytes;
    }

    /// <summary>The face, or null with <paramref name="problem"/> saying why it cannot be drawn from.</summary>
    public static FontFace? Read(string path, int index, out string? problem)
    {
        try
        {
            using var stream = SmallFile.OpenRead(path, MaxFileLength);
            return Read(stream, path, index, out problem);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException or OverflowException)
        {
            problem = e.Message;
            return null;
        }
    }

    private static FontFace? Read(FileStream stream, string path, int index, out string? problem)
    {
        problem = null;
        var head = ReadAt(stream, 0, 12);
        int directory = 0;
        if (BinaryPrimitives.ReadUInt32BigEndian(head) == Collection)
        {
            uint faces = BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(8));
            if (index < 0 || index >= faces) return Refuse(out problem, $"the collection has no face {index}");
            directory = checked((int)BinaryPrimitives.ReadUInt32BigEndian(ReadAt(stream, 12 + (4 * index), 4)));
            head = ReadAt(stream, directory, 12);
        }
        else if (index != 0)
        {
            return Refuse(out problem, $"a single font has no face {index}");
        }

        uint version = BinaryPrimitives.ReadUInt32BigEndian(head);
        if (version is not (0x00010000 or 0x74727565 or 0x4F54544F)) return Refuse(out problem, "not a TrueType or OpenType font");
        int tableCount = BinaryPrimitives.ReadUInt16BigEndian(head.AsSpan(4));
        var records = ReadAt(stream, directory + 12, 16 * tableCount);
        (int Offset, int Length) cmap = default, hhea = default, header = default;
        bool outlines = false;
        long firstTable = long.MaxValue;
        for (int i = 0; i < tableCount; i++)
        {
            var record = records.AsSpan(16 * i, 16);
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(record);
            var table = (checked((int)BinaryPrimitives.ReadUInt32BigEndian(record[8..])), checked((int)BinaryPrimitives.ReadUInt32BigEndian(record[12..])));
            firstTable = Math.Min(firstTable, table.Item1);
            switch (tag)
            {
                case 0x636D6170: cmap = table; break; // cmap
                case 0x68686561: hhea = table; break; // hhea
                case 0x68656164: header = table; break; // head
                case 0x676C7966 or 0x43464620: outlines = true; break; // glyf, "CFF "
            }
        }

        if (!outlines) return Refuse(out problem, "it has no outlines (a bitmap or colour font)");
        if (cmap.Length == 0 || hhea.Length < 8 || header.Length < 20) return Refuse(out problem, "it lacks a character map or line metrics");
        if (directory > 0 && firstTable < 12 + (16L * tableCount)) return Refuse(out problem, "its tables overlap the collection's header");
        var metrics = ReadAt(stream, hhea.Offset, 8);
        int ascent = BinaryPrimitives.ReadInt16BigEndian(metrics.AsSpan(4));
        int descent = BinaryPrimitives.ReadInt16BigEndian(metrics.AsSpan(6));
        int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(ReadAt(stream, header.Offset + 18, 2));
        if (ascent - descent <= 0 || unitsPerEm == 0) return Refuse(out problem, "its line metrics are empty");
        int[]? ranges = CharacterMap.Ranges(ReadAt(stream, cmap.Offset, cmap.Length));
        if (ranges is null) return Refuse(out problem, "it has no Unicode character map the rasteriser reads");
        return new FontFace(path, index, directory, ranges, ascent / (float)(ascent - descent), unitsPerEm / (float)(ascent - descent));
    }

    private static FontFace? Refuse(out string? problem, string why)
    {
        problem = why;
        return null;
    }

    private static int DirectoryLength(byte[] bytes, int directory) =>
        12 + (16 * BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(directory + 4)));

    private static byte[] ReadAt(FileStream stream, long offset, int length)
    {
        if (offset < 0 || length < 0 || offset + length > stream.Length) throw new InvalidDataException("a table lies outside the file");
        var bytes = new byte[length];
        stream.Position = offset;
        stream.ReadExactly(bytes);
        return bytes;
    }
}
