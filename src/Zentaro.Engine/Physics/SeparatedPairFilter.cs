using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Zentaro.Engine.Physics;

/// <summary>
/// Drops broad-phase pairs that a few separating-axis tests prove apart before Jitter2 runs its general
/// MPR/EPA narrow phase on them.
/// </summary>
/// <remarks>
/// The fragments of one cube fall as a tight cluster, so their enlarged broad-phase boxes overlap in pairs about
/// five times as often as the pieces really touch, and MPR spends most of a step on pairs that are apart. The face
/// planes of a tetrahedron and the face axes of a box are exact separating axes: a pair is rejected only when one
/// of them leaves a gap, which MPR would have found too. Everything else (touching pairs, and the rare pair that
/// only an edge-edge axis separates) goes on to Jitter2 unchanged, so contacts are the same as without the filter.
/// </remarks>
internal sealed class SeparatedPairFilter : IBroadPhaseFilter
{
    /// <summary>The one instance; it keeps no state, so every world shares it (also across worker threads).</summary>
    public static readonly SeparatedPairFilter Instance = new();

    private SeparatedPairFilter()
    {
    }

    /// <inheritdoc />
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape { RigidBody: { } bodyA } shapeA
            || proxyB is not RigidBodyShape { RigidBody: { } bodyB } shapeB)
        {
            return true;
        }

        return (shapeA, shapeB) switch
        {
            (TetrahedronShape a, TetrahedronShape b) => !Apart(a, bodyA, b, bodyB),
            (TetrahedronShape a, BoxShape b) => !Apart(a, bodyA, b, bodyB),
            (BoxShape a, TetrahedronShape b) => !Apart(b, bodyB, a, bodyA),
            _ => true,
        };
    }

    /// <summary>True when a face plane of either tetrahedron has the other one wholly outside it.</summary>
    private static bool Apart(TetrahedronShape a, RigidBody bodyA, TetrahedronShape b, RigidBody bodyB)
    {
        Span<JVector> pa = stackalloc JVector[4];
        Span<JVector> pb = stackalloc JVector[4];
        a.ToWorld(bodyA.Data.Orientation, bodyA.Data.Position, pa);
        b.ToWorld(bodyB.Data.Orientation, bodyB.Data.Position, pb);
        return OutsideAFace(pa, pb) || OutsideAFace(pb, pa);
    }

    /// <summary>True when a face axis of the box or a face plane of the tetrahedron separates the two.</summary>
    private static bool Apart(TetrahedronShape a, RigidBody bodyA, BoxShape box, RigidBody bodyB)
    {
        Span<JVector> pa = stackalloc JVector[4];
        a.ToWorld(bodyA.Data.Orientation, bodyA.Data.Position, pa);

        JMatrix r = JMatrix.CreateFromQuaternion(bodyB.Data.Orientation);
        JVector centre = bodyB.Data.Position, half = box.Size * 0.5f;
        JVector u0 = r.GetColumn(0), u1 = r.GetColumn(1), u2 = r.GetColumn(2);

        // Box face axes: the tetrahedron's extent against the box's slab.
        if (Disjoint(pa, u0, JVector.Dot(u0, centre), half.X)
            || Disjoint(pa, u1, JVector.Dot(u1, centre), half.Y)
            || Disjoint(pa, u2, JVector.Dot(u2, centre), half.Z))
        {
            return true;
        }

        // Tetrahedron face planes: the box's nearest point along the outward normal.
        for (int face = 0; face < 4; face++)
        {
            FacePlane(pa, face, out JVector n, out float offset);
            float reach = (MathF.Abs(JVector.Dot(n, u0)) * half.X) + (MathF.Abs(JVector.Dot(n, u1)) * half.Y)
                + (MathF.Abs(JVector.Dot(n, u2)) * half.Z);
            if (JVector.Dot(n, centre) - reach > offset)
            {
                return true;
            }
        }

        return false;
    }

    private static bool Disjoint(ReadOnlySpan<JVector> points, in JVector axis, float centre, float half)
    {
        float min = float.MaxValue, max = float.MinValue;
        foreach (JVector p in points)
        {
            float d = JVector.Dot(axis, p);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }

        return min > centre + half || max < centre - half;
    }

    /// <summary>True when every corner of <paramref name="other"/> lies beyond one face plane of <paramref name="tetra"/>.</summary>
    private static bool OutsideAFace(ReadOnlySpan<JVector> tetra, ReadOnlySpan<JVector> other)
    {
        for (int face = 0; face < 4; face++)
        {
            FacePlane(tetra, face, out JVector n, out float offset);
            float nearest = MathF.Min(
                MathF.Min(JVector.Dot(n, other[0]), JVector.Dot(n, other[1])),
                MathF.Min(JVector.Dot(n, other[2]), JVector.Dot(n, other[3])));
            if (nearest > offset)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The plane of the face opposite corner <paramref name="face"/>, normal outwards (not normalised).</summary>
    private static void FacePlane(ReadOnlySpan<JVector> t, int face, out JVector normal, out float offset)
    {
        JVector p0 = t[(face + 1) & 3], p1 = t[(face + 2) & 3], p2 = t[(face + 3) & 3];
        normal = JVector.Cross(p1 - p0, p2 - p0);
        if (JVector.Dot(normal, t[face] - p0) > 0f)
        {
            normal = -normal;
        }

        offset = JVector.Dot(normal, p0);
    }
}
