using System.Numerics;
using Raylib_cs;
using Zentaro.Engine;
using Color = Raylib_cs.Color;

namespace Zentaro.Desktop.Window;

/// <summary>
/// The interface font for texts larger than the bitmap atlas's glyphs (the score at 4K, Game Over in a big window):
/// an atlas of each glyph's distance to its outline, drawn through a shader that finds the outline per screen pixel,
/// so a text is as sharp at 400 pixels as at 64 instead of a magnified, blurred bitmap. Made on its first use.
/// </summary>
internal sealed unsafe class DistanceFont : IDisposable
{
    /// <summary>The size the distances are measured at; it is drawn larger, never smaller.</summary>
    public const int BaseSize = 64;

    // The atlas stores 0.5 on the outline, rising inwards. The edge is a ramp of one screen pixel's change of
    // distance either side of the outline, whatever the magnification. Raylib's default vertex shader feeds it.
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float d = texture(texture0, fragTexCoord).a;
            float w = max(fwidth(d), 1e-4);
            float a = smoothstep(0.5 - w, 0.5 + w, d);
            vec4 c = fragColor * colDiffuse;
            finalColor = vec4(c.rgb, c.a * a);
        }
        """;

    private readonly Font _font;
    private readonly Shader _shader;

    private DistanceFont(Font font, Shader shader)
    {
        _font = font;
        _shader = shader;
    }

    /// <summary>The distance font of the TrueType <paramref name="file"/> for <paramref name="codepoints"/>; null when it cannot be made.</summary>
    public static DistanceFont? Load(byte[] file, int[] codepoints)
    {
        // The glyphs' images carry their own margin of distances; the skyline packing keeps the atlas small.
        if (GlyphAtlas.Rasterise(file, codepoints, BaseSize, FontType.Sdf, padding: 0, packing: 1) is not { } packed) return null;
        var texture = Raylib.LoadTextureFromImage(packed.Atlas);
        var shader = Raylib.LoadShaderFromMemory(null, FragmentSource);
        if (texture.Id == 0 || !Raylib.IsShaderValid(shader))
        {
            packed.Free();
            if (texture.Id != 0) Raylib.UnloadTexture(texture);
            if (shader.Id != 0) Raylib.UnloadShader(shader);
            Log.Warning("The large-text font could not be made; large texts are drawn from the small glyphs.");
            return null;
        }

        Raylib.UnloadImage(packed.Atlas);
        var font = new Font { BaseSize = BaseSize, GlyphCount = packed.Count, GlyphPadding = 0, Texture = texture, Recs = packed.Recs, Glyphs = packed.Glyphs };
        packed.Atlas = default;
        packed.Glyphs = null;
        packed.Recs = null;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new DistanceFont(font, shader);
    }

    /// <summary>Begins the texts drawn from this font: until <see cref="End"/> every glyph goes through its shader.</summary>
    public void Begin() => Raylib.BeginShaderMode(_shader);

    public static void End() => Raylib.EndShaderMode();

    /// <summary>
    /// Draws glyph <paramref name="index"/> (the index of the same code point in the interface font's atlas) with its
    /// pen at <paramref name="penX"/> on the line whose top is <paramref name="lineTop"/>, at <paramref name="size"/>.
    /// </summary>
    public void DrawGlyph(int index, float penX, float lineTop, float size, Color color)
    {
        if (index < 0 || index >= _font.GlyphCount) return;
        var glyph = _font.Glyphs[index];
        var rec = _font.Recs[index];
        if (rec.Width <= 0) return;
        float unit = size / BaseSize;
        var place = new Rectangle(penX + (glyph.OffsetX * unit), lineTop + (glyph.OffsetY * unit), rec.Width * unit, rec.Height * unit);
        Raylib.DrawTexturePro(_font.Texture, rec, place, Vector2.Zero, 0, color);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(_shader);
        Raylib.UnloadFont(_font);
    }
}
