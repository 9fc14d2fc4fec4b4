using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Zentaro.Engine.Physics;

/// <summary>
/// Takes every tetrahedron–box and tetrahedron–tetrahedron pair off Jitter2's general MPR/EPA narrow phase: a
/// closed-form separating-axis test either proves the pair apart or gives its contact, which is registered here.
/// </summary>
/// <remarks>
/// A burst creates hundreds of fragments, most of them starting deep inside their own cube's box and pressed
/// against their neighbours, and MPR/EPA on such deep overlaps was most of a step. For these two polytopes the
/// separating-axis theorem is exact and cheap (<see cref="PolytopeCollision"/>); pairs that a face plane alone
/// shows apart (most of them) leave before the full test is set up. The filter repeats the checks
/// Jitter2 makes before its narrow phase (one body must be awake and one dynamic) and registers contacts under
/// the same ordered shape-id pair, so arbiters, manifolds and the solver see no difference. Any other pair of
/// shapes goes on to Jitter2 unchanged.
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

        if (shapeA is not (TetrahedronShape or BoxShape) || shapeB is not (TetrahedronShape or BoxShape)
            || (shapeA is BoxShape && shapeB is BoxShape))
        {
            return true;
        }

        // Jitter2 orders every pair by shape id; arbiters are keyed by that order.
        if (shapeB.ShapeId < shapeA.ShapeId)
        {
            (shapeA, shapeB) = (shapeB, shapeA);
            (bodyA, bodyB) = (bodyB, bodyA);
        }

        ref RigidBodyData dataA = ref bodyA.Data;
        ref RigidBodyData dataB = ref bodyB.Data;
        if ((!dataA.IsActive && !dataB.IsActive)
            || (dataA.MotionType != MotionType.Dynamic && dataB.MotionType != MotionType.Dynamic))
        {
            return false;
        }

        // The broad phase pairs boxes grown along the velocity, so most candidates are well apart: spheres about
        // the two body origins that hold the shapes show it from the positions alone.
        if (!SpheresMeet(shapeA, dataA.Position, shapeB, dataB.Position))
        {
            return false;
        }

        // Most of the other candidate pairs are apart too and a face plane of one shape shows it; that costs a few
        // cross and dot products on the raw corners, so it runs before anything is normalised for the full test.
        Span<JVector> cornersA = stackalloc JVector[4];
        Span<JVector> cornersB = stackalloc JVector[4];
        ContactPolytope polytopeA, polytopeB;
        if (shapeA is TetrahedronShape tetraA && shapeB is TetrahedronShape tetraB)
        {
            tetraA.ToWorld(dataA.Orientation, dataA.Position, cornersA);
            tetraB.ToWorld(dataB.Orientation, dataB.Position, cornersB);
            if (OutsideAFace(cornersA, cornersB) || OutsideAFace(cornersB, cornersA))
            {
                return false;
            }

            ContactPolytope.FromTetrahedron(cornersA, out polytopeA);
            ContactPolytope.FromTetrahedron(cornersB, out polytopeB);
        }
        else if (shapeA is TetrahedronShape tetra)
        {
            tetra.ToWorld(dataA.Orientation, dataA.Position, cornersA);
            if (Apart(cornersA, (BoxShape)shapeB, dataB))
            {
                return false;
            }

            ContactPolytope.FromTetrahedron(cornersA, out polytopeA);
            ContactPolytope.FromBox(dataB.Position, dataB.Orientation, ((BoxShape)shapeB).Size * 0.5f, out polytopeB);
        }
        else
        {
            ((TetrahedronShape)shapeB).ToWorld(dataB.Orientation, dataB.Position, cornersB);
            if (Apart(cornersB, (BoxShape)shapeA, dataA))
            {
                return false;
            }

            ContactPolytope.FromBox(dataA.Position, dataA.Orientation, ((BoxShape)shapeA).Size * 0.5f, out polytopeA);
            ContactPolytope.FromTetrahedron(cornersB, out polytopeB);
        }

        Span<JVector> pointsA = stackalloc JVector[PolytopeCollision.MaxContacts];
        Span<JVector> pointsB = stackalloc JVector[PolytopeCollision.MaxContacts];
        int count = PolytopeCollision.Collide(polytopeA, polytopeB, out JVector normal, out _, pointsA, pointsB);
        if (count == 0)
        {
            return false;
        }

        World world = bodyA.World;
        world.GetOrCreateArbiter(shapeA.ShapeId, shapeB.ShapeId, bodyA, bodyB, out Arbiter arbiter);
        for (int i = 0; i < count; i++)
        {
            world.RegisterContact(arbiter, pointsA[i], pointsB[i], normal);
        }

        return false;
    }

    /// <summary>Whether the bounding spheres of two shapes at their bodies' positions meet (with a little slack).</summary>
    private static bool SpheresMeet(RigidBodyShape a, in JVector positionA, RigidBodyShape b, in JVector positionB)
    {
        float reach = BoundingRadius(a) + BoundingRadius(b) + 1e-3f;
        return (positionA - positionB).LengthSquared() <= reach * reach;
    }

    // A tetrahedron is built about its body's centre of mass and a box about its centre, both the body's position.
    private static float BoundingRadius(RigidBodyShape shape) =>
        shape is TetrahedronShape tetra ? tetra.Radius : (((BoxShape)shape).Size * 0.5f).Length();

    /// <summary>The world-space polytope of a tetrahedron or box shape on its body.</summary>
    internal static void Build(RigidBodyShape shape, in RigidBodyData body, out ContactPolytope polytope)
    {
        if (shape is TetrahedronShape tetrahedron)
        {
            Span<JVector> corners = stackalloc JVector[4];
            tetrahedron.ToWorld(body.Orientation, body.Position, corners);
            ContactPolytope.FromTetrahedron(corners, out polytope);
        }
        else
        {
            var box = (BoxShape)shape;
            ContactPolytope.FromBox(body.Position, body.Orientation, box.Size * 0.5f, out polytope);
        }
    }

    /// <summary>True when a face axis of the box or a face plane of the tetrahedron separates the two.</summary>
    private static bool Apart(ReadOnlySpan<JVector> pa, BoxShape box, in RigidBodyData boxBody)
    {
        JMatrix r = JMatrix.CreateFromQuaternion(boxBody.Orientation);
        JVector centre = boxBody.Position, half = box.Size * 0.5f;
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
