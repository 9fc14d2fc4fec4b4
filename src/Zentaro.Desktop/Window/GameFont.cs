using System.Numerics;
using Raylib_cs;
using Zentaro.Engine;

namespace Zentaro.Desktop.Window;

/// <summary>The interface font: Nunito Bold at a large size with Latin-1, Latin Extended-A (the letters of most European names) and the ellipsis, filtered bilinearly.</summary>
internal sealed class GameFont : IDisposable
{
    /// <summary>The size the glyphs are rasterised at; texts are drawn scaled from it.</summary>
    internal const int BaseSize = 72;

    // Raylib's own padding around each glyph in a TrueType font's atlas.
    private const int Padding = 4;

    /// <summary>Latin-1, Latin Extended-A (Ł, ő, š, ğ: players' names), and the ellipsis that shortened texts end in.</summary>
    internal static readonly int[] Codepoints = [.. Enumerable.Range(32, 95), .. Enumerable.Range(160, 96), .. Enumerable.Range(0x100, 0x80), 0x2026];

    private readonly bool _owned;

    public GameFont(string path)
    {
        if (File.Exists(path)) _owned = Load(File.ReadAllBytes(path), Codepoints, out Font);

        if (!_owned)
        {
            Log.Warning($"Font '{path}' is missing; using the built-in font.");
            Font = Raylib.GetFontDefault();
        }

        Raylib.GenTextureMipmaps(ref Font.Texture);
        Raylib.SetTextureFilter(Font.Texture, TextureFilter.Trilinear);
    }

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
        var coverage = new Image { Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale, Data = Raylib.MemAlloc((uint)texels) };
        var from = (byte*)atlas.Data;
        var to = (byte*)coverage.Data;
        for (int i = 0; i < texels; i++) to[i] = from[(2 * i) + 1];
        var texture = Raylib.LoadTextureFromImage(coverage);
        Raylib.UnloadImage(coverage);
        if (texture.Id != 0 && GlRenderer.SampleAsWhiteCoverage(texture.Id)) return texture;
        Raylib.UnloadTexture(texture);
        return Raylib.LoadTextureFromImage(atlas);
    }

    public Font Font;

    // Texts rarely change between frames: a text is measured again only when it is another string or another size.
    private readonly Dictionary<(string Text, float Size), Vector2> _measured = new(new SameText());

    public Vector2 Measure(string text, float size)
    {
        if (_measured.TryGetValue((text, size), out Vector2 known)) return known;
        if (_measured.Count >= 512) _measured.Clear();
        return _measured[(text, size)] = Raylib.MeasureTextEx(Font, text, size, Spacing(size));
    }

    public void Draw(string text, Vector2 topLeft, float size, Raylib_cs.Color color) =>
        Raylib.DrawTextEx(Font, text, topLeft, size, Spacing(size), color);

    private static float Spacing(float size) => size * 0.02f;

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }

    // The same string object at the same size: no pass over the characters to compare or hash them.
    private sealed class SameText : IEqualityComparer<(string Text, float Size)>
    {
        public bool Equals((string Text, float Size) x, (string Text, float Size) y) =>
            ReferenceEquals(x.Text, y.Text) && x.Size.Equals(y.Size);

        public int GetHashCode((string Text, float Size) key) =>
            HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(key.Text), key.Size);
    }
}
