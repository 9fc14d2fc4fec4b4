using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Zentaro.Desktop.Window;

/// <summary>
/// The frame time as a small figure in the game area's bottom-left corner: the mean of the last quarter second, so
/// that it can be read, and a new text only four times a second, so that showing it costs next to nothing.
/// </summary>
internal sealed class FrameTimeFigure(GameFont font)
{
    private const float Period = 0.25f;

    private float _sum;
    private int _frames;
    private string _text = "";

    /// <summary>Counts a frame of <paramref name="seconds"/>.</summary>
    public void Add(float seconds)
    {
        _sum += seconds;
        _frames++;
        if (_sum < Period) return;
        _text = string.Create(CultureInfo.InvariantCulture, $"{_sum * 1000 / _frames:0.0} ms");
        _sum = 0;
        _frames = 0;
    }

    public void Draw(int gameHeight, float scale)
    {
        if (_text.Length == 0) return;
        float size = UiLayout.TextPixels(16, scale);
        var m = font.Measure(_text, size);
        var at = new Vector2(8 * Math.Max(scale, 0.7f), gameHeight - m.Y - (8 * Math.Max(scale, 0.7f)));
        Raylib.DrawRectangleRounded(new Rectangle(at.X - 4, at.Y - 2, m.X + 8, m.Y + 4), 0.4f, 6, new Color(0, 0, 0, 120));
        font.Draw(_text, at, size, new Color(210, 255, 210, 230));
    }
}
