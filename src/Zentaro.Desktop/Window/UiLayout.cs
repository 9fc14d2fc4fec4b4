using System.Numerics;
using Raylib_cs;
using Zentaro.Engine.Ui;

namespace Zentaro.Desktop.Window;

/// <summary>
/// Where widgets land on the screen. Widgets are laid out in pixels of a 540 × 960 reference screen; on any other
/// screen their offsets and sizes scale by min(width / 540, height / 960), measured from their anchors.
/// </summary>
internal static class UiLayout
{
    public const float ReferenceWidth = 540;
    public const float ReferenceHeight = 960;

    public static float Scale(float width, float height) => Math.Min(width / ReferenceWidth, height / ReferenceHeight);

    /// <summary>The widget's rectangle in screen pixels, y down (Raylib's drawing coordinates).</summary>
    public static Rectangle Rect(Widget w, float width, float height)
    {
        float s = Scale(width, height);
        float cx = (w.Anchor.X * width) + (w.Offset.X * s);
        float cyUp = (w.Anchor.Y * height) + (w.Offset.Y * s);
        float sw = w.Size.X * s, sh = w.Size.Y * s;
        return new Rectangle(cx - (sw / 2), height - cyUp - (sh / 2), sw, sh);
    }

    public static bool Contains(Rectangle r, Vector2 pointYDown) =>
        pointYDown.X >= r.X && pointYDown.X <= r.X + r.Width && pointYDown.Y >= r.Y && pointYDown.Y <= r.Y + r.Height;
}
