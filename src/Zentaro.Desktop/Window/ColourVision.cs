/*
 * Takes each face colour of a palette through a viewer's simulation into CIELAB, then searches the
 * pairs for the smallest colour difference. ClosestFaces drives that path: Simulate decodes sRGB
 * to linear light, applies a 3×3 matrix and encodes again, Lab converts the result, and DeltaE2000
 * compares two of them. The matrices are shared static arrays that the code here only reads, so a
 * write to one would change later results.
 */
using Zentaro.Desktop.Settings;
using Face = Zentaro.Game.Board.DrawCubes.Face;

namespace Zentaro.Desktop.Window;

/// <summary>
/// How far apart the face colours look: colour-vision deficiency simulated at full severity (Machado, Oliveira and
/// Fernandes 2009, applied to linear RGB), CIELAB (D65) and the CIEDE2000 colour difference. The palettes are
/// chosen and checked by these figures; the benchmark's "palette" command prints them.
/// </summary>
internal static class ColourVision
{
    /// <summary>
    /// The identity, so unimpaired sight runs through the same steps as the others and gets its
    /// colour back, up to rounding.
    /// </summary>
    public static readonly float[,] Normal = { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } };

    /// <summary>
    /// Rows give the seen red, green and blue; columns weigh the linear input. Each row sums to 1
    /// within rounding, here and in the two matrices below, so greys stay grey.
    /// </summary>
    public static readonly float[,] Protanopia =
    {
        { 0.152286f, 1.052583f, -0.204868f },
        { 0.114503f, 0.786281f, 0.099216f },
        { -0.003882f, -0.048116f, 1.051998f },
    };

    public static readonly float[,] Deuteranopia =
    {
        { 0.367322f, 0.860646f, -0.227968f },
        { 0.280085f, 0.672501f, 0.047413f },
        { -0.011820f, 0.042940f, 0.968881f },
    };

    public static readonly float[,] Tritanopia =
    {
        { 1.255528f, -0.076749f, -0.178779f },
        { -0.078411f, 0.930809f, 0.147602f },
        { 0.004733f, 0.691367f, 0.303900f },
    };

    /// <summary>The viewers the palettes are judged for, by name.</summary>
    public static IReadOnlyList<(string Name, float[,] Matrix)> Viewers { get; } =
        [("normal", Normal), ("protanopia", Protanopia), ("deuteranopia", Deuteranopia), ("tritanopia", Tritanopia)];

    /// <summary>The colour (sRGB, 0..1) as a viewer with the deficiency sees it.</summary>
    public static (float R, float G, float B) Simulate(float[,] m, float r, float g, float b)
    {
        ArgumentNullException.ThrowIfNull(m);
        // The weights hold for linear light only, hence decoding before and encoding after.
        // Negative weights can leave the range: pure blue under Protanopia gives red −0.204868,
        // which Encode clamps to 0.
        float lr = Linear(r), lg = Linear(g), lb = Linear(b);
        return (
            Encode((m[0, 0] * lr) + (m[0, 1] * lg) + (m[0, 2] * lb)),
            Encode((m[1, 0] * lr) + (m[1, 1] * lg) + (m[1, 2] * lb)),
            Encode((m[2, 0] * lr) + (m[2, 1] * lg) + (m[2, 2] * lb)));
    }

    /// <summary>CIELAB L* (0 black to 100 white) of an sRGB colour.</summary>
    public static float Lightness(float r, float g, float b) => (float)Lab(r, g, b).L;

    /// <summary>CIELAB (D65 white) of an sRGB colour.</summary>
    public static (double L, double A, double B) Lab(float r, float g, float b)
    {
        double lr = Linear(r), lg = Linear(g), lb = Linear(b);
        // Dividing by the white point makes white (1, 1, 1) here, so it comes out at L 100 with A
        // and B near 0.
        double x = ((0.4124564 * lr) + (0.3575761 * lg) + (0.1804375 * lb)) / 0.95047;
        double y = (0.2126729 * lr) + (0.7151522 * lg) + (0.0721750 * lb);
        double z = ((0.0193339 * lr) + (0.1191920 * lg) + (0.9503041 * lb)) / 1.08883;
        // The straight piece replaces the cube root near black; F(0) is 16/116, which makes
        // black's L exactly 0 in principle.
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : ((24389.0 / 27 * t) + 16) / 116;
        double fx = F(x), fy = F(y), fz = F(z);
        return ((116 * fy) - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    /// <summary>The CIEDE2000 difference of two CIELAB colours (about 1: just noticeable; 20: clearly different).</summary>
    public static double DeltaE2000((double L, double A, double B) first, (double L, double A, double B) second)
    {
        var (l1, a1, b1) = first;
        var (l2, a2, b2) = second;
        double cBar = (Math.Sqrt((a1 * a1) + (b1 * b1)) + Math.Sqrt((a2 * a2) + (b2 * b2))) / 2;
        // Stretches the a axis for dull colours: g is 0.5 at zero chroma and nears 0 for vivid
        // ones.
        double g = 0.5 * (1 - Math.Sqrt(Math.Pow(cBar, 7) / (Math.Pow(cBar, 7) + Math.Pow(25, 7))));
        double a1p = (1 + g) * a1, a2p = (1 + g) * a2;
        double c1p = Math.Sqrt((a1p * a1p) + (b1 * b1)), c2p = Math.Sqrt((a2p * a2p) + (b2 * b2));
        double h1p = Hue(b1, a1p), h2p = Hue(b2, a2p);
        double dLp = l2 - l1, dCp = c2p - c1p;
        // Hue difference the short way round: from 350 to 10 is −340, plus 360 gives 20. A grey
        // has no hue, so it counts as 0.
        double dhp = c1p * c2p == 0 ? 0 : h2p - h1p > 180 ? h2p - h1p - 360 : h2p - h1p < -180 ? h2p - h1p + 360 : h2p - h1p;
        double dHp = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Radians(dhp) / 2);
        double lBarP = (l1 + l2) / 2, cBarP = (c1p + c2p) / 2;
        // The mean must wrap too: 350 and 10 average to 0, not 180. With a grey, the sum is simply
        // the other colour's hue.
        double hBarP = c1p * c2p == 0 ? h1p + h2p
            : Math.Abs(h1p - h2p) <= 180 ? (h1p + h2p) / 2
            : h1p + h2p < 360 ? (h1p + h2p + 360) / 2 : (h1p + h2p - 360) / 2;
        double t = 1 - (0.17 * Math.Cos(Radians(hBarP - 30))) + (0.24 * Math.Cos(Radians(2 * hBarP)))
            + (0.32 * Math.Cos(Radians((3 * hBarP) + 6))) - (0.20 * Math.Cos(Radians((4 * hBarP) - 63)));
        // Peaks at hue 275, in the blues, and fades on both sides; through rt it couples the
        // chroma and hue differences there.
        double dTheta = 30 * Math.Exp(-Math.Pow((hBarP - 275) / 25, 2));
        double rc = 2 * Math.Sqrt(Math.Pow(cBarP, 7) / (Math.Pow(cBarP, 7) + Math.Pow(25, 7)));
        // Lightness differences count fully at mean L 50 and less towards black or white, where sl
        // reaches about 1.75.
        double sl = 1 + (0.015 * Math.Pow(lBarP - 50, 2) / Math.Sqrt(20 + Math.Pow(lBarP - 50, 2)));
        double sc = 1 + (0.045 * cBarP), sh = 1 + (0.015 * cBarP * t);
        double rt = -Math.Sin(Radians(2 * dTheta)) * rc;
        double dl = dLp / sl, dc = dCp / sc, dh = dHp / sh;
        return Math.Sqrt((dl * dl) + (dc * dc) + (dh * dh) + (rt * dc * dh));
    }

    /// <summary>The two faces of the palette that look most alike to the viewer, and their CIEDE2000 difference.</summary>
    public static (Face First, Face Second, double Difference) ClosestFaces(FacePaletteName palette, float[,] viewer)
    {
        var seen = new (double, double, double)[6];
        for (int f = 0; f < 6; f++)
        {
            var c = FacePalettes.ColorOf(palette, (Face)f);
            var (r, g, b) = Simulate(viewer, c.R, c.G, c.B);
            seen[f] = Lab(r, g, b);
        }

        // The starting faces are only placeholders: the first finite difference replaces them. On
        // a tie the earlier pair stays.
        var closest = (Face.Yellow, Face.Blue, double.MaxValue);
        for (int i = 0; i < 6; i++)
        {
            for (int j = i + 1; j < 6; j++)
            {
                double d = DeltaE2000(seen[i], seen[j]);
                if (d < closest.Item3) closest = ((Face)i, (Face)j, d);
            }
        }

        return closest;
    }

    /// <summary>
    /// Atan2 gives −180 to 180; the shift brings it to 0 up to 360, so −90 becomes 270.
    /// </summary>
    private static double Hue(double b, double a) => b == 0 && a == 0 ? 0 : (Math.Atan2(b, a) * 180 / Math.PI + 360) % 360;

    private static double Radians(double degrees) => degrees * Math.PI / 180;

    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    private static float Encode(float c)
    {
        c = Math.Clamp(c, 0, 1);
        return c <= 0.0031308f ? c * 12.92f : (1.055f * MathF.Pow(c, 1 / 2.4f)) - 0.055f;
    }
}
