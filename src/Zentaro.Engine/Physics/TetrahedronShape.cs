using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using static Zentaro.Engine.Physics.VectorMath;

namespace Zentaro.Engine.Physics;

/// <summary>
/// A solid tetrahedron given by its four corners in the body's frame.
/// </summary>
/// <remarks>
/// Jitter2's point-cloud shape samples the hull when it is built, which is far too slow for hundreds of fragments
/// created in one frame. Four points need none of that: the support map is the farthest corner, the bounds are the
/// bounds of the four transformed corners, and volume, centre of mass and inertia have closed forms.
/// </remarks>
public sealed class TetrahedronShape : RigidBodyShape
{
    private readonly JVector _a, _b, _c, _d;

    /// <summary>Creates the shape; the corners must span a non-zero volume.</summary>
    public TetrahedronShape(in JVector a, in JVector b, in JVector c, in JVector d)
    {
        _a = a;
        _b = b;
        _c = c;
        _d = d;
        if (!(Volume(a, b, c, d) > 1e-9f))
        {
            throw new ArgumentException("The four corners of a tetrahedron must not lie in one plane.");
        }

        Radius = MathF.Sqrt(MathF.Max(MathF.Max(a.LengthSquared(), b.LengthSquared()), MathF.Max(c.LengthSquared(), d.LengthSquared())));
    }

    /// <summary>Radius of the sphere about the body's origin that holds every corner.</summary>
    public float Radius { get; }

    /// <summary>Corner <paramref name="index"/> (0..3) in the body's frame.</summary>
    public JVector this[int index] => index switch
    {
        0 => _a,
        1 => _b,
        2 => _c,
        3 => _d,
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    /// <summary>Unsigned volume of the tetrahedron a, b, c, d.</summary>
    public static float Volume(in JVector a, in JVector b, in JVector c, in JVector d)
    {
        JVector ab = b - a, ac = c - a, ad = d - a;
        return MathF.Abs(JVector.Dot(ab, JVector.Cross(ac, ad))) / 6f;
    }

    /// <inheritdoc />
    public override void SupportMap(in JVector direction, out JVector result)
    {
        float da = JVector.Dot(_a, direction), db = JVector.Dot(_b, direction);
        float dc = JVector.Dot(_c, direction), dd = JVector.Dot(_d, direction);
        JVector best1 = da >= db ? _a : _b;
        float max1 = MathF.Max(da, db);
        JVector best2 = dc >= dd ? _c : _d;
        float max2 = MathF.Max(dc, dd);
        result = max1 >= max2 ? best1 : best2;
    }

    /// <summary>Writes the four corners placed by <paramref name="orientation"/> and <paramref name="position"/>.</summary>
    internal void ToWorld(in JQuaternion orientation, in JVector position, Span<JVector> corners)
    {
        RotationColumns(orientation, out JVector c0, out JVector c1, out JVector c2);
        corners[0] = Add(Rotate(_a, c0, c1, c2), position);
        corners[1] = Add(Rotate(_b, c0, c1, c2), position);
        corners[2] = Add(Rotate(_c, c0, c1, c2), position);
        corners[3] = Add(Rotate(_d, c0, c1, c2), position);
    }

    /// <inheritdoc />
    public override void GetCenter(out JVector point) => point = (_a + _b + _c + _d) * 0.25f;

    /// <inheritdoc />
    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        RotationColumns(orientation, out JVector c0, out JVector c1, out JVector c2);
        JVector a = Rotate(_a, c0, c1, c2), b = Rotate(_b, c0, c1, c2);
        JVector c = Rotate(_c, c0, c1, c2), d = Rotate(_d, c0, c1, c2);
        var min = Vector(
            MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)),
            MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Min(MathF.Min(a.Z, b.Z), MathF.Min(c.Z, d.Z)));
        var max = Vector(
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)),
            MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.Z, b.Z), MathF.Max(c.Z, d.Z)));
        box = new JBoundingBox(Add(min, position), Add(max, position));
    }

    /// <summary>
    /// Mass (the volume, at unit density), centre of mass, and inertia about the frame's origin (Jitter2's contract).
    /// </summary>
    /// <remarks>
    /// The second moment of a tetrahedron with corners v0..v3 about the origin is
    /// V/20 · (Σ vᵢvᵢᵀ + s sᵀ) with s = Σ vᵢ; the inertia tensor is trace(C)·I − C.
    /// </remarks>
    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        float volume = Volume(_a, _b, _c, _d);
        JVector s = _a + _b + _c + _d;
        float k = volume / 20f;

        float cxx = k * (_a.X * _a.X + _b.X * _b.X + _c.X * _c.X + _d.X * _d.X + s.X * s.X);
        float cyy = k * (_a.Y * _a.Y + _b.Y * _b.Y + _c.Y * _c.Y + _d.Y * _d.Y + s.Y * s.Y);
        float czz = k * (_a.Z * _a.Z + _b.Z * _b.Z + _c.Z * _c.Z + _d.Z * _d.Z + s.Z * s.Z);
        float cxy = k * (_a.X * _a.Y + _b.X * _b.Y + _c.X * _c.Y + _d.X * _d.Y + s.X * s.Y);
        float cxz = k * (_a.X * _a.Z + _b.X * _b.Z + _c.X * _c.Z + _d.X * _d.Z + s.X * s.Z);
        float cyz = k * (_a.Y * _a.Z + _b.Y * _b.Z + _c.Y * _c.Z + _d.Y * _d.Z + s.Y * s.Z);

        inertia = new JSymmetricMatrix(cyy + czz, -cxy, -cxz, cxx + czz, -cyz, cxx + cyy);
        com = s * 0.25f;
        mass = volume;
    }
}
