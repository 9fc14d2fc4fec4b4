namespace Zentaro.Desktop.Tests.Display;

/// <summary>
/// Colour-vision deficiency simulation at full severity (Machado, Oliveira and Fernandes 2009), applied to
/// linear RGB, and CIELAB lightness: what the palette and symbol tests judge colours by.
/// </summary>
internal static class ColourVision
{
    public static readonly float[,] Deuteranopia =
    {
        { 0.367322f, 0.860646f, -0.227968f },
        { 0.280085f, 0.672501f, 0.047413f },
        { -0.011820f, 0.042940f, 0.968881f },
    };

    public static readonly float[,] Protanopia =
    {
        { 0.152286f, 1.052583f, -0.204868f },
        { 0.114503f, 0.786281f, 0.099216f },
        { -0.003882f, -0.048116f, 1.051998f },
    };

    public static readonly float[,] Normal = { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } };

    /// <summary>The colour (sRGB, 0..1) as a viewer with the deficiency sees it.</summary>
    public static (float R, float G, float B) Simulate(float[,] m, float r, float g, float b)
    {
        float lr = Linear(r), lg = Linear(g), lb = Linear(b);
        return (
            Encode((m[0, 0] * lr) + (m[0, 1] * lg) + (m[0, 2] * lb)),
            Encode((m[1, 0] * lr) + (m[1, 1] * lg) + (m[1, 2] * lb)),
            Encode((m[2, 0] * lr) + (m[2, 1] * lg) + (m[2, 2] * lb)));
    }

    /// <summary>CIELAB L* (0 black to 100 white) of an sRGB colour.</summary>
    public static float Lightness(float r, float g, float b)
    {
        float y = (0.2126f * Linear(r)) + (0.7152f * Linear(g)) + (0.0722f * Linear(b));
        return y > 0.008856f ? (116 * MathF.Cbrt(y)) - 16 : 903.3f * y;
    }

    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    private static float Encode(float c)
    {
        c = Math.Clamp(c, 0, 1);
        return c <= 0.0031308f ? c * 12.92f : (1.055f * MathF.Pow(c, 1 / 2.4f)) - 0.055f;
    }
}
