using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Zentaro.Desktop.Window;

/// <summary>
/// The faces' symbols in two dimensions, the same shapes the cubes carry with the Symbols setting on (yellow a
/// circle, blue a square, red a triangle, green a diamond, magenta a plus, cyan a star): for the places beside the
/// board where a face's colour means something (the results card's counts, the stats page's bars).
/// </summary>
internal static class FaceSymbols
{
    private static readonly Color Dark = new(20, 22, 34, 255);
    private static readonly Color Light = new(250, 250, 255, 255);

    /// <summary>An ink that stands out on <paramref name="background"/>: near black on a light colour, white on a dark one.</summary>
    public static Color InkOn(Color background) =>
        (0.2126f * background.R) + (0.7152f * background.G) + (0.0722f * background.B) > 140 ? Dark : Light;

    /// <summary>Draws the symbol of <paramref name="face"/> (0 to 5) centred on <paramref name="centre"/>, <paramref name="size"/> pixels across.</summary>
    public static void Draw(int face, Vector2 centre, float size, Color colour)
    {
        switch (face)
        {
            case 0:
                Raylib.DrawCircleV(centre, 0.3f * size, colour);
                break;
            case 1:
                Raylib.DrawRectangleRec(new Rectangle(centre.X - (0.26f * size), centre.Y - (0.26f * size), 0.52f * size, 0.52f * size), colour);
                break;
            case 2:
                Triangle(centre + new Vector2(0, -0.34f * size), centre + new Vector2(-0.34f * size, 0.26f * size), centre + new Vector2(0.34f * size, 0.26f * size), colour);
                break;
            case 3:
                Raylib.DrawPoly(centre, 4, 0.38f * size, 0, colour);
                break;
            case 4:
                Raylib.DrawRectangleRec(new Rectangle(centre.X - (0.36f * size), centre.Y - (0.1f * size), 0.72f * size, 0.2f * size), colour);
                Raylib.DrawRectangleRec(new Rectangle(centre.X - (0.1f * size), centre.Y - (0.36f * size), 0.2f * size, 0.72f * size), colour);
                break;
            case 5:
                Star(centre, 0.4f * size, 0.18f * size, colour);
                break;
        }
    }

    private static void Star(Vector2 centre, float outer, float inner, Color colour)
    {
        for (int k = 0; k < 5; k++)
        {
            float a = (MathF.PI * 2 * k / 5) - (MathF.PI / 2);
            var tip = centre + (outer * new Vector2(MathF.Cos(a), MathF.Sin(a)));
            var left = centre + (inner * new Vector2(MathF.Cos(a - (MathF.PI / 5)), MathF.Sin(a - (MathF.PI / 5))));
            var right = centre + (inner * new Vector2(MathF.Cos(a + (MathF.PI / 5)), MathF.Sin(a + (MathF.PI / 5))));
            Triangle(centre, left, tip, colour);
            Triangle(centre, tip, right, colour);
        }
    }

    // Raylib fills only the triangles whose corners go round one way; either order is given here.
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color colour)
    {
        float turn = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (turn < 0) Raylib.DrawTriangle(a, b, c, colour);
        else Raylib.DrawTriangle(a, c, b, colour);
    }
}
