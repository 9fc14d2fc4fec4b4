using System.Numerics;
using Raylib_cs;
using Zentaro.Engine.Ui;

namespace Zentaro.Desktop.Window;

/// <summary>
/// Where widgets land on the screen. Widgets are laid out in pixels of a 540 × 960 reference screen and anchored
/// within a column: the whole window when it is portrait, and in a game area wider than tall the interface column
/// beside the board (<see cref="LandscapeLayout"/>). Offsets and sizes scale by min(column width / 540,
/// height / 960), measured from their anchors. A widget placed over the board follows the board instead: in the
/// landscape layout it is magnified and moved with the board's square.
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
        if (LandscapeLayout.For(width, height) is { } landscape) return (landscape.ColumnX, landscape.ColumnWidth);
        float w = Math.Min(width, height * ReferenceWidth / ReferenceHeight * WideColumn);
        return ((width - w) / 2, w);
    }

    public static float Scale(float width, float height) => Math.Min(Column(width, height).Width / ReferenceWidth, height / ReferenceHeight);

    /// <summary>The widget's rectangle in screen pixels, y down (Raylib's drawing coordinates).</summary>
    public static Rectangle Rect(Widget w, float width, float height)
    {
        if (w.OverBoard && LandscapeLayout.For(width, height) is { } landscape)
        {
            var onReference = Rect(w, ReferenceWidth, ReferenceHeight);
            var at = landscape.FromReference(new Vector2(onReference.X, onReference.Y));
            float k = landscape.Magnification;
            return new Rectangle(at.X, at.Y, onReference.Width * k, onReference.Height * k);
        }

        float s = Scale(width, height);
        var (left, columnWidth) = Column(width, height);
        float cx = left + (w.Anchor.X * columnWidth) + (w.Offset.X * s);
        float cyUp = (w.Anchor.Y * height) + (w.Offset.Y * s);
        float sw = w.Size.X * s, sh = w.Size.Y * s;
        return new Rectangle(cx - (sw / 2), height - cyUp - (sh / 2), sw, sh);
    }

    /// <summary>How much a widget's sizes grow: the column's scale, or the board's magnification for a widget over it.</summary>
    public static float Scale(Widget w, float width, float height) =>
        w.OverBoard && LandscapeLayout.For(width, height) is { } landscape ? landscape.Magnification : Scale(width, height);

    /// <summary>The pixel size of a text of <paramref name="fontSize"/> reference pixels, never below the legible floor.</summary>
    public static float TextPixels(float fontSize, float scale) => Math.Max(fontSize * scale, MinimumTextPixels);

    public static bool Contains(Rectangle r, Vector2 pointYDown) =>
        pointYDown.X >= r.X && pointYDown.X <= r.X + r.Width && pointYDown.Y >= r.Y && pointYDown.Y <= r.Y + r.Height;
}
