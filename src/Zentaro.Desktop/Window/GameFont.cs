using System.Numerics;
using Raylib_cs;
using Zentaro.Engine;

namespace Zentaro.Desktop.Window;

/// <summary>The interface font: Nunito Bold at a large size with Latin-1, Latin Extended-A (the letters of most European names) and the ellipsis, filtered bilinearly.</summary>
internal sealed class GameFont : IDisposable
{
    private const int BaseSize = 72;
    private readonly bool _owned;

    public GameFont(string path)
    {
        if (File.Exists(path))
        {
            // Latin-1, Latin Extended-A (Ł, ő, š, ğ: players' names), and the ellipsis that shortened texts end in.
            int[] codepoints = [.. Enumerable.Range(32, 95), .. Enumerable.Range(160, 96), .. Enumerable.Range(0x100, 0x80), 0x2026];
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
