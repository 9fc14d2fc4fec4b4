using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;
using Zentaro.Engine;

namespace Zentaro.Desktop.Window;

/// <summary>
/// The interface font: Nunito Bold at a large size with Latin-1, Latin Extended-A (the letters of most European
/// names) and the ellipsis, filtered bilinearly. Code points beyond those (Greek, Cyrillic, Arabic, Hebrew, CJK,
/// symbols) are borrowed on demand (<see cref="BorrowedGlyphs"/>); a code point no font has is drawn as an outlined
/// box, never as "?". Texts are laid out once per string (right-to-left runs in display order, Arabic letters
/// joined) and drawn from that layout afterwards, so a text seen before costs no allocation.
/// </summary>
internal sealed class GameFont : IDisposable
{
    /// <summary>The size the glyphs are rasterised at; texts are drawn scaled from it.</summary>
    internal const int BaseSize = GlyphAtlas.BaseSize;

    // Raylib's spacing between glyphs in the interface's texts, as a share of the size.
    private const float Spacing = 0.02f;

    // Laid-out texts kept: past that, all are let go and laid out again as they are drawn.
    private const int MaxLayouts = 4096;

    /// <summary>Latin-1, Latin Extended-A (Ł, ő, š, ğ: players' names), and the ellipsis that shortened texts end in.</summary>
    internal static readonly int[] Codepoints = [.. Enumerable.Range(32, 95), .. Enumerable.Range(160, 96), .. Enumerable.Range(0x100, 0x80), 0x2026];

    private readonly bool _owned;
    private readonly Dictionary<int, int> _atlasIndex = [];
    private readonly BorrowedGlyphs _borrowed;
    private readonly float _baseline;
    private readonly float _em;
    private readonly float _lineGap;
    private readonly HashSet<int> _missing = [];
    private readonly Dictionary<string, Layout> _layouts = new(StringComparer.Ordinal);
    private readonly List<int> _line = [];
    private readonly List<int> _shaped = [];
    private readonly List<Placed> _placed = [];

    public GameFont(string path)
    {
        _path = path;
        FontFace? bundled = null;
        if (File.Exists(path) && GlyphAtlas.Rasterise(File.ReadAllBytes(path), Codepoints) is { } packed) _owned = GlyphAtlas.Upload(packed, out Font);

        if (!_owned)
        {
            Log.Warning($"Font '{path}' is missing; using the built-in font.");
            Font = Raylib.GetFontDefault();
            if (Font.Texture.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref Font.Texture);
            Raylib.SetTextureFilter(Font.Texture, TextureFilter.Trilinear);
        }
        else
        {
            bundled = FontFace.Read(path, 0, out string? problem);
            if (bundled is null) Log.Warning($"Font '{path}' cannot lend glyphs beyond its atlas: {problem}");
        }

        _borrowed = new BorrowedGlyphs(bundled);
        for (int i = 0; i < Font.GlyphCount; i++) _atlasIndex.TryAdd(GlyphAtlas.Glyph(Font, i).Value, i);
        _baseline = bundled?.Baseline ?? 0.8f;
        _em = bundled?.Em ?? 0.8f;
        // Raylib's gap between lines, in pixels at every size.
        _lineGap = Raylib.MeasureTextEx(Font, "A\nA", 10, 0).Y - 20;
    }

    public Font Font;

    // Texts above this size are drawn from the distance font: the atlas's glyphs would be magnified more than half again.
    private const float LargeText = BaseSize * 1.5f;

    private readonly string _path;
    private DistanceFont? _distance;
    private bool _distanceTried;

    // The distance font, made the first time a large text is drawn; null when it cannot be.
    private DistanceFont? Distance()
    {
        if (_distanceTried) return _distance;
        _distanceTried = true;
        if (!_owned) return null;
        try
        {
            _distance = DistanceFont.Load(File.ReadAllBytes(_path), Codepoints);
        }
        catch (IOException e)
        {
            Log.Warning($"Font '{_path}' could not be read again for large texts: {e.Message}");
        }

        return _distance;
    }

    /// <summary>Changes whenever a text may lay out differently than before (glyphs arrived or were let go).</summary>
    public int Version => _borrowed.Arrivals + _borrowed.Evictions;

    /// <summary>Whether some text waits for glyphs that a coming frame brings: frames should be drawn until then.</summary>
    public bool Waiting => _borrowed.Waiting;

    /// <summary>Glyphs drawn since the start, from the atlas or borrowed.</summary>
    public long GlyphsDrawn { get; private set; }

    /// <summary>Code points drawn as a box since the start, since no font here has them.</summary>
    public long BoxesDrawn { get; private set; }

    /// <summary>The code points that no font here has, drawn as boxes.</summary>
    public IReadOnlyCollection<int> Missing => _missing;

    /// <summary>The code points borrowed from other fonts, with the file each came from.</summary>
    public IEnumerable<(int Codepoint, string Path)> Borrowed => _borrowed.Borrowed;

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
        var distance = size > LargeText ? Distance() : null;
        foreach (var g in layout.Glyphs)
        {
            if (distance is not null && g.Atlas >= 0) continue;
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

        if (distance is null) return;
        distance.Begin();
        foreach (var g in layout.Glyphs)
        {
            if (g.Atlas >= 0) distance.DrawGlyph(g.Atlas, topLeft.X + (g.Pen * size), topLeft.Y + (g.Line * _lineGap), size, color);
        }

        DistanceFont.End();
    }

    /// <summary>The smallest size any text was drawn at since it was last set (to infinity, say): what a check of legibility reads.</summary>
    internal static float SmallestDrawn { get; set; } = float.PositiveInfinity;

    /// <summary>
    /// Loads the glyphs that the texts of the last frame asked for and did not find, one small atlas per font they
    /// come from. Called once a frame before drawing, so a text is drawn whole from the frame after it first shows.
    /// </summary>
    public void LoadRequested() => _borrowed.Update();

    private Layout LayoutOf(string text)
    {
        if (_layouts.TryGetValue(text, out var known) && (known.Waiting ? known.Arrivals == _borrowed.Arrivals : known.Evictions == _borrowed.Evictions)) return known;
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
                    if (Invisible(c)) continue;
                    pen += Place(c, pen, line, ref waiting) + Spacing;
                    drawn++;
                }

                width = Math.Max(width, drawn > 0 ? pen - Spacing : 0);
                line++;
            }

            lines = line;
        }

        return new Layout([.. _placed], width, lines, waiting, _borrowed.Arrivals, _borrowed.Evictions);
    }

    // Code points that only steer how others are drawn (joiners, direction and isolate marks, the variation
    // selectors that ask for an emoji's or a text's look): nothing of theirs is drawn, and they take no room.
    private static bool Invisible(int c) =>
        c == '\r' || c is (>= 0xFE00 and <= 0xFE0F) or (>= 0xE0100 and <= 0xE01EF) || CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.Format;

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
        bool space = Rune.IsWhiteSpace(new Rune(c));
        switch (_borrowed.Find(c))
        {
            case BorrowedGlyphs.State.Ready:
                // The borrowed glyph at the bundled font's em size, on its baseline.
                var (font, glyph, face) = _borrowed.Get(c);
                float scale = _em / face.Em;
                return Place(font, glyph, pen, line, scale, _baseline - (scale * face.Baseline));
            case BorrowedGlyphs.State.Coming when !space:
                // Until the glyph arrives, its place is kept empty.
                waiting = true;
                return 0.6f * _em;
        }

        if (space) return 0.25f;
        _missing.Add(c);
        _placed.Add(new Placed(default, default, pen + (0.06f * _em), _baseline - (0.7f * _em), 0.5f * _em, 0.7f * _em, line));
        return 0.62f * _em;
    }

    private float Place(Font font, int index, float pen, int line, float scale, float shift)
    {
        var glyph = GlyphAtlas.Glyph(font, index);
        var rec = GlyphAtlas.Rec(font, index);
        float unit = scale / font.BaseSize;
        float padding = font.GlyphPadding;
        if (glyph.Value is not (' ' or '\t') && rec.Width > 0)
        {
            var source = new Rectangle(rec.X - padding, rec.Y - padding, rec.Width + (2 * padding), rec.Height + (2 * padding));
            _placed.Add(new Placed(font.Texture, source, pen + ((glyph.OffsetX - padding) * unit), ((glyph.OffsetY - padding) * unit) + shift,
                source.Width * unit, source.Height * unit, line, font.Texture.Id == Font.Texture.Id ? index : -1, pen));
        }

        // Raylib's rule for a glyph without an advance (its width), but a combining mark stays on its letter.
        if (glyph.AdvanceX > 0) return glyph.AdvanceX * unit;
        return CharUnicodeInfo.GetUnicodeCategory(glyph.Value) == UnicodeCategory.NonSpacingMark ? -Spacing : rec.Width * unit;
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
        _borrowed.Dispose();
        _distance?.Dispose();
    }

    // One glyph of a laid-out text: where in the atlas, and where from the text's top left in shares of the size.
    // No texture means a box for a code point no font has.
    // Atlas is the glyph's index in the interface font's own atlas (−1 for a borrowed glyph or a box) and Pen its pen
    // position: a large text draws those glyphs from the distance font instead.
    private readonly record struct Placed(Texture2D Texture, Rectangle Source, float X, float Y, float Width, float Height, int Line, int Atlas = -1, float Pen = 0);

    private sealed record Layout(Placed[] Glyphs, float Width, int Lines, bool Waiting, int Arrivals, int Evictions);
}
