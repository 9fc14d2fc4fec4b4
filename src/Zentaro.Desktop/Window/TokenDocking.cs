using System.Numerics;
using Raylib_cs;

namespace Zentaro.Desktop.Window;

/// <summary>
/// How large a reward token is drawn as it reaches the text it flies to: full size while it is well clear, then
/// smaller the nearer its centre comes to the text's rectangle, and gone at the rectangle's edge, so that it docks
/// into the digits' edge and never covers them. Only the drawing changes; the token flies and pays as the rules say.
/// </summary>
internal static class TokenDocking
{
    /// <summary>Token radii from the rectangle at which the token starts to shrink.</summary>
    public const float ShrinkFrom = 2.5f;

    /// <summary>
    /// The scale (0 to 1) to draw a token of <paramref name="radius"/> pixels centred on <paramref name="centre"/>
    /// at, for it to keep out of <paramref name="clear"/>: its drawn radius never exceeds the centre's distance to
    /// the rectangle.
    /// </summary>
    public static float Scale(Vector2 centre, float radius, Rectangle clear)
    {
        if (radius <= 0) return 1;
        float dx = Math.Max(Math.Max(clear.X - centre.X, 0), centre.X - (clear.X + clear.Width));
        float dy = Math.Max(Math.Max(clear.Y - centre.Y, 0), centre.Y - (clear.Y + clear.Height));
        float distance = MathF.Sqrt((dx * dx) + (dy * dy));
        return Math.Clamp(distance / (radius * ShrinkFrom), 0, 1);
    }
}
