using System.Numerics;
using Raylib_cs;
using Zentaro.Engine;

namespace Zentaro.Desktop.Window;

/// <summary>The interface font: Nunito Bold at a large size with the Latin-1 range, filtered bilinearly.</summary>
internal sealed class GameFont : IDisposable
{
    private const int BaseSize = 72;
    private readonly bool _owned;

    public GameFont(string path)
    {
        if (File.Exists(path))
        {
            int[] codepoints = [.. Enumerable.Range(32, 95), .. Enumerable.Range(160, 96)];
            Font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            _owned = Font.Texture.Id != 0;
        }

        if (!_owned)
        {
            Log.Warning($"Font '{path}' is missing; using the built-in font.");
            Font = Raylib.GetFontDefault();
        }

        Raylib.GenTextureMipmaps(ref Font.Texture);
        Raylib.SetTextureFilter(Font.Texture, TextureFilter.Trilinear);
    }

    public Font Font;

    public Vector2 Measure(string text, float size) => Raylib.MeasureTextEx(Font, text, size, Spacing(size));

    public void Draw(string text, Vector2 topLeft, float size, Raylib_cs.Color color) =>
        Raylib.DrawTextEx(Font, text, topLeft, size, Spacing(size), color);

    private static float Spacing(float size) => size * 0.02f;

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }
}
