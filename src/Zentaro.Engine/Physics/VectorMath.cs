using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Zentaro.Engine.Physics;

/// <summary>
/// Jitter2's vector arithmetic, written out here with the very same operations in the same order, for the contact
/// tests that run hundreds of thousands of times a game.
/// </summary>
/// <remarks>
/// The released game runs precompiled code, and precompiled code never inlines a method of another assembly: every
/// <see cref="JVector"/> operator there is a call. These are inlined; the results are the same to the bit (the
/// tests hold them to Jitter2's own), so a seed plays the same game with either.
/// </remarks>
internal static class VectorMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector Vector(float x, float y, float z)
    {
        JVector v;
        v.X = x;
        v.Y = y;
        v.Z = z;
        return v;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Dot(in JVector a, in JVector b) => (a.X * b.X) + (a.Y * b.Y) + (a.Z * b.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float LengthSquared(in JVector a) => (a.X * a.X) + (a.Y * a.Y) + (a.Z * a.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector Cross(in JVector a, in JVector b) =>
        Vector((a.Y * b.Z) - (a.Z * b.Y), (a.Z * b.X) - (a.X * b.Z), (a.X * b.Y) - (a.Y * b.X));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector Add(in JVector a, in JVector b) => Vector(a.X + b.X, a.Y + b.Y, a.Z + b.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector Subtract(in JVector a, in JVector b) => Vector(a.X - b.X, a.Y - b.Y, a.Z - b.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector Scale(in JVector a, float f) => Vector(a.X * f, a.Y * f, a.Z * f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector Negate(in JVector a) => Scale(a, -1f);

    /// <summary>The columns of the rotation matrix of <paramref name="q"/> (<c>JMatrix.CreateFromQuaternion</c>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void RotationColumns(in JQuaternion q, out JVector c0, out JVector c1, out JVector c2)
    {
        float w = q.W, x = q.X, y = q.Y, z = q.Z;
        c0 = Vector(1f - (2f * ((y * y) + (z * z))), 2f * ((x * y) + (z * w)), 2f * ((x * z) - (y * w)));
        c1 = Vector(2f * ((x * y) - (z * w)), 1f - (2f * ((x * x) + (z * z))), 2f * ((y * z) + (x * w)));
        c2 = Vector(2f * ((x * z) + (y * w)), 2f * ((y * z) - (x * w)), 1f - (2f * ((x * x) + (y * y))));
    }

    /// <summary>
    /// <paramref name="v"/> turned by the rotation with columns <paramref name="c0"/>..<paramref name="c2"/>
    /// (<c>JVector.Transform(v, matrix)</c>).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector Rotate(in JVector v, in JVector c0, in JVector c1, in JVector c2) => Vector(
        (v.X * c0.X) + (v.Y * c1.X) + (v.Z * c2.X),
        (v.X * c0.Y) + (v.Y * c1.Y) + (v.Z * c2.Y),
        (v.X * c0.Z) + (v.Y * c1.Z) + (v.Z * c2.Z));
}
