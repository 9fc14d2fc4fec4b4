using System.Numerics;
using Jitter2.LinearMath;

namespace Zentaro.Engine.Physics;

/// <summary>
/// The one place where System.Numerics values and Jitter2 values are converted into each other.
/// </summary>
/// <remarks>
/// Both libraries use the same quaternion layout (x, y, z, w) and the same rotation sense, so quaternions and vectors
/// map field by field. Matrices do not: System.Numerics multiplies row vectors (v' = v·M), Jitter2 column vectors
/// (v' = M·v), so a rotation matrix in one is the transpose of the same rotation in the other.
/// </remarks>
public static class JitterConvert
{
    /// <summary>System.Numerics vector to Jitter2 vector.</summary>
    public static JVector ToJitter(Vector3 v) => new(v.X, v.Y, v.Z);

    /// <summary>Jitter2 vector to System.Numerics vector.</summary>
    public static Vector3 ToNumerics(in JVector v) => new(v.X, v.Y, v.Z);

    /// <summary>System.Numerics quaternion to Jitter2 quaternion.</summary>
    public static JQuaternion ToJitter(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>Jitter2 quaternion to System.Numerics quaternion.</summary>
    public static Quaternion ToNumerics(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>The rotation (upper-left 3x3) part of a System.Numerics matrix as a Jitter2 matrix.</summary>
    public static JMatrix ToJitter(in Matrix4x4 m) => new(
        m.M11, m.M21, m.M31,
        m.M12, m.M22, m.M32,
        m.M13, m.M23, m.M33);

    /// <summary>A Jitter2 matrix as a System.Numerics matrix with no translation.</summary>
    public static Matrix4x4 ToNumerics(in JMatrix m) => new(
        m.M11, m.M21, m.M31, 0f,
        m.M12, m.M22, m.M32, 0f,
        m.M13, m.M23, m.M33, 0f,
        0f, 0f, 0f, 1f);
}
