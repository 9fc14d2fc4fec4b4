using Raylib_cs;

namespace Zentaro.Desktop.Window;

/// <summary>
/// What Raylib's LoadFontEx does for a TrueType font, in two steps so the first can run off the frame loop: the
/// glyphs rasterised and packed into an atlas image (no graphics calls), then the atlas sent to the GPU. With two
/// savings: the atlas goes to the GPU as one byte a texel (the glyph's coverage, sampled as white with that alpha)
/// instead of two (white, and the coverage), and the copy of each glyph's image that Raylib keeps besides the atlas
/// for drawing text into images (which the game never does) is let go. The texels the text is drawn from are the
/// same; the interface font's atlas with its mipmaps is 2048 × 1024, so this is about 3.5 MB less.
/// </summary>
internal static unsafe class GlyphAtlas
{
    /// <summary>The size the glyphs are rasterised at; texts are drawn scaled from it.</summary>
    public const int BaseSize = 72;

    // Raylib's own padding around each glyph in a TrueType font's atlas.
    private const int Padding = 4;

    /// <summary>Glyphs rasterised and packed, not yet on the GPU: the native memory is owned until uploaded or freed.</summary>
    public sealed class Packed
    {
        internal GlyphInfo* Glyphs;
        internal Rectangle* Recs;
        internal Image Atlas;
        internal int Count;

        /// <summary>Frees what was not uploaded.</summary>
        public void Free()
        {
            if (Glyphs is not null) Raylib.UnloadFontData(Glyphs, Count);
            if (Recs is not null) Raylib.MemFree(Recs);
            if (Atlas.Data is not null) Raylib.UnloadImage(Atlas);
            Glyphs = null;
            Recs = null;
            Atlas = default;
        }
    }

    /// <summary>
    /// The glyphs of <paramref name="codepoints"/> from a TrueType or OpenType file, or null. Any thread. By default
    /// coverage at <see cref="BaseSize"/>; a distance font asks for its own size, kind, padding and packing.
    /// </summary>
    public static Packed? Rasterise(byte[] file, int[] codepoints, int size = BaseSize, FontType type = FontType.Default, int padding = Padding, int packing = 0)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* wanted = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, file.Length, size, wanted, codepoints.Length, type);
        }

        if (glyphs is null) return null;
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, padding, packing);
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }

        return new Packed { Glyphs = glyphs, Recs = recs, Atlas = atlas, Count = codepoints.Length };
    }

    /// <summary>The packed glyphs as a font drawn from a mipmapped texture; false (all freed) when the GPU refused it. The window's thread.</summary>
    public static bool Upload(Packed packed, out Font font)
    {
        font = default;
        var texture = LoadCoverage(packed.Atlas);
        Raylib.UnloadImage(packed.Atlas);
        packed.Atlas = default;
        if (texture.Id == 0)
        {
            packed.Free();
            return false;
        }

        font = new Font { BaseSize = BaseSize, GlyphCount = packed.Count, GlyphPadding = Padding, Texture = texture, Recs = packed.Recs, Glyphs = packed.Glyphs };
        packed.Glyphs = null;
        packed.Recs = null;
        if (font.Texture.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return true;
    }

    public static GlyphInfo Glyph(Font font, int index) => font.Glyphs[index];

    public static Rectangle Rec(Font font, int index) => font.Recs[index];

    // The atlas is grey and alpha with the grey all white: its alpha channel alone, where the texture's channels
    // can be swizzled, else the atlas as it is.
    private static Texture2D LoadCoverage(Image atlas)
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
}
