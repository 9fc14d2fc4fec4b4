using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;
using Zentaro.Engine;

namespace Zentaro.Desktop.Window;

/// <summary>
/// The interface font: Nunito Bold at a large size with Latin-1, Latin Extended-A (the letters of most European
/// names) and the ellipsis, filtered bilinearly. Code points beyond those (Greek, Cyrillic, Arabic, Hebrew, CJK,
/// symbols) are borrowed on demand from the rest of the bundled font and from the system's fonts, in small atlases
/// of their own; a code point no font has is drawn as an outlined box, never as "?". Texts are laid out once per
/// string (right-to-left runs in display order, Arabic letters joined) and drawn from that layout afterwards.
/// </summary>
internal sealed class GameFont : IDisposable
{
    /// <summary>The size the glyphs are rasterised at; texts are drawn scaled from it.</summary>
    internal const int BaseSize = 72;

    // Raylib's own padding around each glyph in a TrueType font's atlas.
    private const int Padding = 4;

    // Raylib's spacing between glyphs in the interface's texts, as a share of the size.
    private const float Spacing = 0.02f;

    // Borrowed glyphs kept at once, and laid-out texts: past either, all are let go and made again as needed.
    private const int MaxBorrowed = 4096;
    private const int MaxLayouts = 4096;

    /// <summary>Latin-1, Latin Extended-A (Ł, ő, š, ğ: players' names), and the ellipsis that shortened texts end in.</summary>
    internal static readonly int[] Codepoints = [.. Enumerable.Range(32, 95), .. Enumerable.Range(160, 96), .. Enumerable.Range(0x100, 0x80), 0x2026];

    private static readonly Lock SystemGate = new();
    private static Task<IReadOnlyList<FontFace>>? s_system;

    private readonly bool _owned;
    private readonly Dictionary<int, int> _atlasIndex = [];
    private readonly FontFace? _bundled;
    private readonly float _baseline;
    private readonly float _em;
    private readonly float _lineGap;
    private readonly Task<IReadOnlyList<FontFace>> _system;
    private FontFace[]? _faces;
    private readonly List<Font> _pages = [];
    private readonly Dictionary<int, (int Page, int Glyph)> _borrowed = [];
    private readonly Dictionary<int, int> _faceOf = [];
    private readonly Dictionary<int, SortedSet<int>> _wanted = [];
    private readonly HashSet<int> _missing = [];
    private readonly Dictionary<string, Layout> _layouts = new(StringComparer.Ordinal);
    private readonly List<int> _line = [];
    private readonly List<int> _shaped = [];
    private readonly List<Placed> _placed = [];
    private bool _waitingForFaces;
    private int _loads;
    private int _evictions;

    public GameFont(string path)
    {
        _system = SystemFaces;
        if (File.Exists(path)) _owned = Load(File.ReadAllBytes(path), Codepoints, out Font);

        if (!_owned)
        {
            Log.Warning($"Font '{path}' is missing; using the built-in font.");
            Font = Raylib.GetFontDefault();
        }
        else
        {
            _bundled = FontFace.Read(path, 0, out string? problem);
            if (_bundled is null) Log.Warning($"Font '{path}' cannot lend glyphs beyond its atlas: {problem}");
        }

        if (Font.Texture.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref Font.Texture);
        Raylib.SetTextureFilter(Font.Texture, TextureFilter.Trilinear);
        for (int i = 0; i < Font.GlyphCount; i++) _atlasIndex.TryAdd(Glyph(Font, i).Value, i);
        _baseline = _bundled?.Baseline ?? 0.8f;
        _em = _bundled?.Em ?? 0.8f;
        // Raylib's gap between lines, in pixels at every size.
        _lineGap = Raylib.MeasureTextEx(Font, "A\nA", 10, 0).Y - 20;
    }

    public Font Font;

    /// <summary>The system's fonts, read once a process on a worker thread: the frames never wait for them.</summary>
    internal static Task<IReadOnlyList<FontFace>> SystemFaces
    {
        get
        {
            lock (SystemGate) return s_system ??= Task.Run(ReadSystemFaces);
        }
    }

    /// <summary>Changes whenever a text may lay out differently than before (glyphs arrived or were let go).</summary>
    public int Version => _loads + _evictions;

    /// <summary>Whether some text waits for glyphs that the next frame brings: that frame should be drawn.</summary>
    public bool Waiting => _wanted.Count > 0 || (_waitingForFaces && _system.IsCompleted);

    /// <summary>Glyphs drawn since the start, from the atlas or borrowed.</summary>
    public long GlyphsDrawn { get; private set; }

    /// <summary>Code points drawn as a box since the start, since no font here has them.</summary>
    public long BoxesDrawn { get; private set; }

    /// <summary>The code points that no font here has, drawn as boxes.</summary>
    public IReadOnlyCollection<int> Missing => _missing;

    /// <summary>The code points borrowed from other fonts, with the file each came from.</summary>
    public IEnumerable<(int Codepoint, string Path)> Borrowed =>
        _borrowed.Keys.Select(c => (c, _faceOf.TryGetValue(c, out int f) && f >= 0 && _faces is { } faces ? faces[f].Path : ""));

    public Vector2 Measure(string text, float size)
    {
        var layout = LayoutOf(text);
        if (layout.Lines == 0) return Vector2.Zero;
        return new Vector2(layout.Width * size, (layout.Lines * size) + ((layout.Lines - 1) * _lineGap));
    }

    public void Draw(string text, Vector2 topLeft, float size, Raylib_cs.Color color)
    {
        if (size < SmallestDrawn) SmallestDrawn = size;
        var layout = LayoutOf(text);
        float thickness = Math.Max(1, size * 0.06f);
        foreach (var g in layout.Glyphs)
        {
            var place = new Rectangle(topLeft.X + (g.X * size), topLeft.Y + (g.Y * size) + (g.Line * _lineGap), g.Width * size, g.Height * size);
            if (g.Texture.Id == 0)
            {
                Raylib.DrawRectangleLinesEx(place, thickness, color);
                BoxesDrawn++;
            }
            else
            {
                Raylib.DrawTexturePro(g.Texture, g.Source, place, Vector2.Zero, 0, color);
                GlyphsDrawn++;
            }
        }
    }

    /// <summary>The smallest size any text was drawn at since it was last set (to infinity, say): what a check of legibility reads.</summary>
    internal static float SmallestDrawn { get; set; } = float.PositiveInfinity;

    /// <summary>
    /// Loads the glyphs that the texts of the last frame asked for and did not find, one small atlas per font they
    /// come from. Called once a frame before drawing, so a text is drawn whole from the frame after it first shows.
    /// </summary>
    public void LoadRequested()
    {
        if (_waitingForFaces && _system.IsCompleted)
        {
            _waitingForFaces = false;
            _loads++;
        }

        if (_wanted.Count == 0) return;
        if (_borrowed.Count > MaxBorrowed) LetBorrowedGo();
        foreach (var (face, codepoints) in _wanted) LoadPage(face, [.. codepoints]);
        _wanted.Clear();
        _loads++;
    }

    private Layout LayoutOf(string text)
    {
        if (_layouts.TryGetValue(text, out var known) && (known.Waiting ? known.Loads == _loads : known.Evictions == _evictions)) return known;
        if (_layouts.Count >= MaxLayouts) _layouts.Clear();
        return _layouts[text] = Build(text);
    }

    // Each line in display order, each code point as the glyph that draws it, positioned in shares of the size.
    private Layout Build(string text)
    {
        _placed.Clear();
        bool waiting = false;
        float width = 0;
        int lines = 0;
        if (text.Length > 0)
        {
            int line = 0;
            foreach (var range in text.AsSpan().Split('\n'))
            {
                var codepoints = DisplayOrder(text.AsSpan(range));
                float pen = 0;
                int drawn = 0;
                foreach (int c in codepoints)
                {
                    if (c == '\r' || CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.Format) continue;
                    pen += Place(c, pen, line, ref waiting) + Spacing;
                    drawn++;
                }

                width = Math.Max(width, drawn > 0 ? pen - Spacing : 0);
                line++;
            }

            lines = line;
        }

        return new Layout([.. _placed], width, lines, waiting, _loads, _evictions);
    }

    private List<int> DisplayOrder(ReadOnlySpan<char> text)
    {
        _line.Clear();
        foreach (var rune in text.EnumerateRunes()) _line.Add(rune.Value);
        var line = _line;
        if (ArabicJoining.Applies(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(line)))
        {
            _shaped.Clear();
            ArabicJoining.Join(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(line), _shaped);
            line = _shaped;
        }

        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(line);
        if (BidiOrder.Applies(span)) BidiOrder.ToDisplay(span);
        return line;
    }

    // Places one code point's glyph at the pen and answers its advance.
    private float Place(int c, float pen, int line, ref bool waiting)
    {
        if (_atlasIndex.TryGetValue(c, out int index)) return Place(Font, index, pen, line, 1, 0);
        if (_borrowed.TryGetValue(c, out var borrowed))
        {
            // The borrowed glyph at the bundled font's em size, on its baseline.
            var face = _faces![_faceOf[c]];
            float scale = _em / face.Em;
            return Place(_pages[borrowed.Page], borrowed.Glyph, pen, line, scale, _baseline - (scale * face.Baseline));
        }

        bool space = Rune.IsWhiteSpace(new Rune(c));
        int from = FaceOf(c);
        if (from >= 0)
        {
            if (!_wanted.TryGetValue(from, out var set)) _wanted[from] = set = [];
            set.Add(c);
        }

        if (from >= 0 || (from == -2 && !space))
        {
            // Until the glyph arrives, its place is kept empty.
            waiting = true;
            return space ? 0.25f : 0.6f;
        }

        if (space) return 0.25f;
        _missing.Add(c);
        _placed.Add(new Placed(default, default, pen + (0.06f * _em), _baseline - (0.7f * _em), 0.5f * _em, 0.7f * _em, line));
        return 0.62f * _em;
    }

    private float Place(Font font, int index, float pen, int line, float scale, float shift)
    {
        var glyph = Glyph(font, index);
        var rec = Rec(font, index);
        float unit = scale / font.BaseSize;
        float padding = font.GlyphPadding;
        if (glyph.Value is not (' ' or '\t') && rec.Width > 0)
        {
            var source = new Rectangle(rec.X - padding, rec.Y - padding, rec.Width + (2 * padding), rec.Height + (2 * padding));
            _placed.Add(new Placed(font.Texture, source, pen + ((glyph.OffsetX - padding) * unit), ((glyph.OffsetY - padding) * unit) + shift,
                source.Width * unit, source.Height * unit, line));
        }

        // Raylib's rule for a glyph without an advance (its width), but a combining mark stays on its letter.
        if (glyph.AdvanceX > 0) return glyph.AdvanceX * unit;
        return CharUnicodeInfo.GetUnicodeCategory(glyph.Value) == UnicodeCategory.NonSpacingMark ? -Spacing : rec.Width * unit;
    }

    // The face to borrow a code point from: its index, −1 when no font has it, −2 while the system's are unknown.
    private int FaceOf(int c)
    {
        if (_faces is null)
        {
            if (!_system.IsCompleted)
            {
                _waitingForFaces = true;
                return -2;
            }

            _faces = [.. (_bundled is null ? [] : new[] { _bundled }), .. _system.Result.Where(f => _bundled is null || f.Path != _bundled.Path)];
        }

        if (_faceOf.TryGetValue(c, out int known)) return known;
        int found = Array.FindIndex(_faces, f => f.Has(c) && (f != _bundled || LendsWhole(c)));
        _faceOf[c] = found;
        return found;
    }

    // The bundled font lends the letters of a script it has a good part of (Cyrillic, Vietnamese), not the few it
    // has among its signs (Greek's π and Ω): a name in that script comes whole from one system font instead.
    private bool LendsWhole(int c)
    {
        int block = c & ~127;
        return _bundled!.CountIn(block, block + 127) >= 32;
    }

    private void LoadPage(int face, int[] codepoints)
    {
        var from = _faces![face];
        byte[] bytes;
        try
        {
            bytes = from.LoadForRasteriser();
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"Font '{from.Path}' could not be read for {codepoints.Length} glyphs: {e.Message}");
            foreach (int c in codepoints) NotFrom(from, c);
            return;
        }

        if (!Load(bytes, codepoints, out var page))
        {
            Log.Warning($"Font '{from.Path}' could not be rasterised for {codepoints.Length} glyphs.");
            foreach (int c in codepoints) NotFrom(from, c);
            return;
        }

        if (page.Texture.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref page.Texture);
        Raylib.SetTextureFilter(page.Texture, TextureFilter.Trilinear);
        _pages.Add(page);
        var asked = new HashSet<int>(codepoints);
        for (int i = 0; i < page.GlyphCount; i++)
        {
            var glyph = Glyph(page, i);
            if (!asked.Remove(glyph.Value)) continue;
            // A glyph the face lists but draws as nothing (an empty outline) is asked of the next face instead.
            if (Rec(page, i).Width <= 0 && !Rune.IsWhiteSpace(new Rune(glyph.Value))) NotFrom(from, glyph.Value);
            else _borrowed[glyph.Value] = (_pages.Count - 1, i);
        }

        foreach (int c in asked) NotFrom(from, c);
    }

    private void NotFrom(FontFace face, int c)
    {
        face.DrawsNothing(c);
        _faceOf.Remove(c);
    }

    private void LetBorrowedGo()
    {
        foreach (var page in _pages) Raylib.UnloadFont(page);
        _pages.Clear();
        _borrowed.Clear();
        _evictions++;
    }

    private static IReadOnlyList<FontFace> ReadSystemFaces()
    {
        var clock = Stopwatch.StartNew();
        var files = SystemFontFiles.Find();
        var faces = new List<FontFace>();
        int refused = 0;
        foreach (var (path, index) in files.Distinct())
        {
            if (FontFace.Read(path, index, out _) is { } face) faces.Add(face);
            else refused++;
        }

        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Fallback fonts: {faces.Count} faces of {files.Count} system fonts ({refused} without outlines or unreadable), found in {clock.ElapsedMilliseconds} ms."));
        return faces;
    }

    private static unsafe GlyphInfo Glyph(Font font, int index) => font.Glyphs[index];

    private static unsafe Rectangle Rec(Font font, int index) => font.Recs[index];

    /// <summary>
    /// What Raylib's LoadFontEx does for a TrueType font, with two savings: the atlas goes to the GPU as one byte a
    /// texel (the glyph's coverage, sampled as white with that alpha) instead of two (white, and the coverage), and
    /// the copy of each glyph's image that Raylib keeps besides the atlas for drawing text into images (which the
    /// game never does) is let go. The texels the text is drawn from are the same; the atlas with its mipmaps is
    /// 2048 × 1024, so this is about 3.5 MB less.
    /// </summary>
    private static unsafe bool Load(byte[] file, int[] codepoints, out Font font)
    {
        font = default;
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* wanted = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, file.Length, BaseSize, wanted, codepoints.Length, FontType.Default);
        }

        if (glyphs is null) return false;
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, Padding, 0);
        var texture = LoadCoverage(atlas);
        Raylib.UnloadImage(atlas);
        if (texture.Id == 0)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            Raylib.MemFree(recs);
            return false;
        }

        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }

        font = new Font { BaseSize = BaseSize, GlyphCount = codepoints.Length, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs };
        return true;
    }

    // The atlas is grey and alpha with the grey all white: its alpha channel alone, where the texture's channels
    // can be swizzled, else the atlas as it is.
    private static unsafe Texture2D LoadCoverage(Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha) return Raylib.LoadTextureFromImage(atlas);
        int texels = atlas.Width * atlas.Height;
        // With its mipmaps: the texture arrives whole, and the driver makes none.
        var coverage = CoverageMipmaps.Allocate(atlas.Width, atlas.Height);
        var from = (byte*)atlas.Data;
        var to = (byte*)coverage.Data;
        for (int i = 0; i < texels; i++) to[i] = from[(2 * i) + 1];
        CoverageMipmaps.Fill(coverage);
        var texture = Raylib.LoadTextureFromImage(coverage);
        Raylib.UnloadImage(coverage);
        if (texture.Id != 0 && GlRenderer.SampleAsWhiteCoverage(texture.Id)) return texture;
        Raylib.UnloadTexture(texture);
        return Raylib.LoadTextureFromImage(atlas);
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
        foreach (var page in _pages) Raylib.UnloadFont(page);
        _pages.Clear();
    }

    // One glyph of a laid-out text: where in the atlas, and where from the text's top left in shares of the size.
    // No texture means a box for a code point no font has.
    private readonly record struct Placed(Texture2D Texture, Rectangle Source, float X, float Y, float Width, float Height, int Line);

    private sealed record Layout(Placed[] Glyphs, float Width, int Lines, bool Waiting, int Loads, int Evictions);
}
