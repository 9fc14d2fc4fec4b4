using System.Numerics;
using Raylib_cs;

namespace Zentaro.Desktop.Window;

/// <summary>
/// How a game area wider than tall is shared: the board, large, in a square on the right, and the interface column
/// on its left with the heads-up texts, the buttons and the panels, laid out as on the 540 × 960 reference screen.
/// The board's square shows what <see cref="BoardFrame"/> frames on the reference screen, magnified by
/// <see cref="Magnification"/>: one similarity of the picture, so the camera keeps its place and its aim and only
/// its viewport and field of view change. A game area that is not wider than tall has no landscape layout.
/// </summary>
/// <param name="Board">The board's square in the game area, in pixels, y down.</param>
/// <param name="ColumnX">The interface column's left edge.</param>
/// <param name="ColumnWidth">The interface column's width; it spans the game area's height.</param>
internal readonly record struct LandscapeLayout(Rectangle Board, float ColumnX, float ColumnWidth)
{
    /// <summary>
    /// The board's frame on the reference screen (pixels, y down): the five by five cubes as the game's camera shows
    /// them on a 540 × 960 screen (their front faces span x 33–507 and y 322–796), with a margin for a turning
    /// cube's corners and the cursor's rim.
    /// </summary>
    public static readonly Rectangle BoardFrame = new(5, 294, 530, 530);

    // The column is as wide as the reference screen's shape at the game area's height; a gap parts it from the board.
    private const float ColumnShare = UiLayout.ReferenceWidth / UiLayout.ReferenceHeight;
    private const float GapShare = 0.05f;

    /// <summary>The layout of a <paramref name="width"/> × <paramref name="height"/> game area; null unless it is wider than tall.</summary>
    public static LandscapeLayout? For(float width, float height)
    {
        if (width <= height || height <= 0) return null;
        // The board square as high as the area when the column fits beside it, else all three narrowed together;
        // what is left over is shared as margins on both sides.
        float side = Math.Min(height, width / (1 + GapShare + ColumnShare));
        float gap = side * GapShare, column = side * ColumnShare;
        float left = (width - (side + gap + column)) / 2;
        var board = new Rectangle(left + column + gap, (height - side) / 2, side, side);
        return new LandscapeLayout(board, left, column);
    }

    /// <summary>How many window pixels one reference pixel of the board's frame becomes.</summary>
    public float Magnification => Board.Height / BoardFrame.Height;

    /// <summary>Where a point of the reference screen's board frame lands (both y down).</summary>
    public Vector2 FromReference(Vector2 reference)
    {
        float k = Magnification;
        return new Vector2(
            Board.X + ((reference.X - BoardFrame.X) * k),
            Board.Y + ((reference.Y - BoardFrame.Y) * k));
    }

    /// <summary>The reference-screen point that lands on <paramref name="window"/> (both y down).</summary>
    public Vector2 ToReference(Vector2 window)
    {
        float k = Magnification;
        return new Vector2(
            BoardFrame.X + ((window.X - Board.X) / k),
            BoardFrame.Y + ((window.Y - Board.Y) / k));
    }

    /// <summary>
    /// The camera's viewport (pixels, y up from the game area's bottom) and vertical field of view for a camera whose
    /// view of the reference screen has the field of view <paramref name="referenceFieldOfView"/>. The viewport is
    /// centred where the camera looks and has its corner at the area's lower-left corner: a replay keeps only a
    /// viewport's size, and one from the corner is all a size says. With the board right of the middle and the
    /// camera looking above the board's centre, that viewport covers the whole game area, so the background fills it
    /// and its bottom edge is the area's (what falls below it is out of sight).
    /// </summary>
    public (Engine.PixelRect Viewport, float FieldOfView) View(float referenceFieldOfView, float height)
    {
        float k = Magnification;
        // The reference screen's centre, where the camera looks, in whole pixels as the drawing's viewport is: the
        // picture moves by under half a pixel, its scale stays.
        var centre = FromReference(new Vector2(UiLayout.ReferenceWidth / 2, UiLayout.ReferenceHeight / 2));
        float halfWidth = MathF.Round(centre.X), halfHeight = MathF.Round(height - centre.Y);
        float tan = MathF.Tan(referenceFieldOfView * MathF.PI / 360f) * halfHeight / (UiLayout.ReferenceHeight / 2 * k);
        float fieldOfView = MathF.Atan(tan) * 360f / MathF.PI;
        return (new Engine.PixelRect(0, 0, 2 * halfWidth, 2 * halfHeight), fieldOfView);
    }
}
