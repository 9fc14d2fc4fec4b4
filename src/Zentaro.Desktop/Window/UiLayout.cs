using System.Numerics;
using Raylib_cs;
using Zentaro.Engine.Ui;

namespace Zentaro.Desktop.Window;

/// <summary>
/// Where widgets land on the screen. Widgets are laid out in pixels of a 540 × 960 reference screen and anchored
/// within a column: the whole window when it is portrait, and in a wider window a column around the board a little
/// wider than the reference shape, so that texts and buttons stay near the board instead of in far corners. Offsets
/// and sizes scale by min(column width / 540, height / 960), measured from their anchors.
/// </summary>
internal static class UiLayout
{
    public const float ReferenceWidth = 540;
    public const float ReferenceHeight = 960;

    // How much wider than the reference shape the column may be in a wide window.
    private const float WideColumn = 1.3f;

    /// <summary>The smallest window the layout is made for; every text stays legible down to it.</summary>
    public const int MinimumWidth = 360;

    /// <summary>The smallest window height the layout is made for.</summary>
    public const int MinimumHeight = 640;

    /// <summary>The smallest text drawn, in pixels, whatever the scale.</summary>
    public const float MinimumTextPixels = 15;

    /// <summary>The left edge and the width of the column the widgets are anchored in.</summary>
    public static (float X, float Width) Column(float width, float height)
    {
        float w = Math.Min(width, height * ReferenceWidth / ReferenceHeight * WideColumn);
        return ((width - w) / 2, w);
    }

    public static float Scale(float width, float height) => Math.Min(Column(width, height).Width / ReferenceWidth, height / ReferenceHeight);

    /// <summary>The widget's rectangle in screen pixels, y down (Raylib's drawing coordinates).</summary>
    public static Rectangle Rect(Widget w, float width, float height)
    {
        float s = Scale(width, height);
        var (left, columnWidth) = Column(width, height);
        float cx = left + (w.Anchor.X * columnWidth) + (w.Offset.X * s);
        float cyUp = (w.Anchor.Y * height) + (w.Offset.Y * s);
        float sw = w.Size.X * s, sh = w.Size.Y * s;
        return new Rectangle(cx - (sw / 2), height - cyUp - (sh / 2), sw, sh);
    }

    /// <summary>The pixel size of a text of <paramref name="fontSize"/> reference pixels, never below the legible floor.</summary>
    public static float TextPixels(float fontSize, float scale) => Math.Max(fontSize * scale, MinimumTextPixels);

    public static bool Contains(Rectangle r, Vector2 pointYDown) =>
        pointYDown.X >= r.X && pointYDown.X <= r.X + r.Width && pointYDown.Y >= r.Y && pointYDown.Y <= r.Y + r.Height;
}
