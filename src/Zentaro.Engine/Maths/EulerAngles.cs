using System.Globalization;
using System.Numerics;

namespace Zentaro.Engine.Maths;

/// <summary>
/// Euler angles in degrees, (x, y, z) meaning Ry(y) · Rx(x) · Rz(z) on column vectors: first about z, then x,
/// then y, all about the fixed scene axes.
/// </summary>
public static class EulerAngles
{
    /// <summary>Lower end of the folded range: -0.0001 radian.</summary>
    public const float FoldLow = -0.0057296f;

    /// <summary>Upper end of the folded range: 360 degrees less 0.0001 radian.</summary>
    public const float FoldHigh = 359.99426f;

    // Where cos(x) falls below this, x is within 0.06 degrees of 90 or 270 and y, z turn about the same
    // scene axis. Reading then puts the whole turn into y (z = 0), so equal orientations read equal angles.
    private const double GimbalCos = 1e-3;

    private const double RadToDeg = 180.0 / Math.PI;
    private const float DegToRad = MathF.PI / 180f;

    /// <summary>The rotation of the given Euler angles.</summary>
    public static Quaternion ToQuaternion(Vector3 degrees)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * DegToRad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * DegToRad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * DegToRad);
        return Quaternion.Normalize(qy * qx * qz);
    }

    /// <summary>
    /// Reads a rotation back as Euler angles, each folded into <see cref="FoldLow"/> .. <see cref="FoldHigh"/>,
    /// with one canonical split at x = 90 and x = 270.
    /// </summary>
    public static Vector3 FromQuaternion(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        double x = q.X, y = q.Y, z = q.Z, w = q.W;
        // Elements of the rotation matrix M (row, column) that this decomposition needs.
        double m00 = 1 - (2 * ((y * y) + (z * z)));
        double m02 = 2 * ((x * z) + (w * y));
        double m10 = 2 * ((x * y) + (w * z));
        double m11 = 1 - (2 * ((x * x) + (z * z)));
        double m12 = 2 * ((y * z) - (w * x));
        double m20 = 2 * ((x * z) - (w * y));
        double m22 = 1 - (2 * ((x * x) + (y * y)));

        double cosX = Math.Sqrt((m02 * m02) + (m22 * m22));
        double ax, ay, az;
        if (cosX < GimbalCos)
        {
            ax = m12 < 0 ? 90 : 270;
            ay = Math.Atan2(-m20, m00) * RadToDeg;
            az = 0;
        }
        else
        {
            ax = Math.Atan2(-m12, cosX) * RadToDeg;
            ay = Math.Atan2(m02, m22) * RadToDeg;
            az = Math.Atan2(m10, m11) * RadToDeg;
        }

        return new Vector3(Fold(ax), Fold(ay), Fold(az));
    }

    /// <summary>Brings an angle into <see cref="FoldLow"/> .. <see cref="FoldHigh"/>.</summary>
    public static float Fold(double degrees)
    {
        double a = degrees % 360.0;
        if (a < 0) a += 360.0;
        float f = (float)a;
        if (f > FoldHigh) f -= 360f;
        if (f < FoldLow) f += 360f;
        return f;
    }

    /// <summary>
    /// Each component in tenths, rounded as the one-decimal text form rounds (exact value, halves to even), so two
    /// vectors have equal keys exactly when their <see cref="Format(Vector3)"/> texts are equal.
    /// </summary>
    public static OneDecimalKey KeyOf(Vector3 v) => new(Tenths(v.X), Tenths(v.Y), Tenths(v.Z));

    // A float times ten is exact in double precision, so ties are seen exactly as the formatter sees them.
    private static long Tenths(float value) => (long)Math.Round((double)value * 10, MidpointRounding.ToEven);

    /// <summary>The vector as text with one decimal per component: "(90.0, 0.0, 180.0)".</summary>
    public static string Format(Vector3 v)
    {
        Span<char> buffer = stackalloc char[64];
        int n = Format(v, buffer);
        return new string(buffer[..n]);
    }

    /// <summary>Writes the one-decimal text of <paramref name="v"/> into <paramref name="destination"/>
    /// without allocating; returns the length. A component that rounds to zero is written 0.0, never -0.0.</summary>
    public static int Format(Vector3 v, Span<char> destination)
    {
        int n = 0;
        destination[n++] = '(';
        n += FormatComponent(v.X, destination[n..]);
        destination[n++] = ',';
        destination[n++] = ' ';
        n += FormatComponent(v.Y, destination[n..]);
        destination[n++] = ',';
        destination[n++] = ' ';
        n += FormatComponent(v.Z, destination[n..]);
        destination[n++] = ')';
        return n;
    }

    private static int FormatComponent(float value, Span<char> destination)
    {
        value.TryFormat(destination, out int written, "F1", CultureInfo.InvariantCulture);
        if (written == 4 && destination[..4].SequenceEqual("-0.0"))
        {
            "0.0".AsSpan().CopyTo(destination);
            return 3;
        }

        return written;
    }
}

/// <summary>A vector's components in tenths, as its one-decimal text shows them.</summary>
public readonly record struct OneDecimalKey(long X, long Y, long Z);
