using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Zentaro.Engine.Physics.VectorMath;

namespace Zentaro.Engine.Physics;

/// <summary>
/// Takes every tetrahedron–box and tetrahedron–tetrahedron pair off Jitter2's general MPR/EPA narrow phase: a
/// closed-form separating-axis test either proves the pair apart or gives its contact, which is registered here.
/// </summary>
/// <remarks>
/// A burst creates hundreds of fragments, most of them starting deep inside their own cube's box and pressed
/// against their neighbours, and MPR/EPA on such deep overlaps was most of a step. For these two polytopes the
/// separating-axis theorem is exact and cheap (<see cref="PolytopeCollision"/>); pairs that a face plane alone
/// shows apart (most of them) leave before the full test runs. Both read each body's <see cref="PlacedShape"/>,
/// worked out once per step rather than once per pair. The filter repeats the checks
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
        if (proxyA is not RigidBodyShape { RigidBody: { Tag: PhysicsBody a } bodyA } shapeA
            || proxyB is not RigidBodyShape { RigidBody: { Tag: PhysicsBody b } bodyB } shapeB
            || (a.IsStatic && b.IsStatic))
        {
            return true;
        }

        // Jitter2 orders every pair by shape id; arbiters are keyed by that order.
        if (shapeB.ShapeId < shapeA.ShapeId)
        {
            (shapeA, shapeB) = (shapeB, shapeA);
            (bodyA, bodyB) = (bodyB, bodyA);
            (a, b) = (b, a);
        }

        ref RigidBodyData dataA = ref bodyA.Data;
        ref RigidBodyData dataB = ref bodyB.Data;
        if ((!dataA.IsActive && !dataB.IsActive)
            || (dataA.MotionType != MotionType.Dynamic && dataB.MotionType != MotionType.Dynamic))
        {
            return false;
        }

        ref PlacedShape placedA = ref a.Placed;
        ref PlacedShape placedB = ref b.Placed;

        // The broad phase pairs boxes grown along the velocity, so most candidates are well apart: spheres about
        // the two body origins that hold the shapes show it from the positions alone.
        float reach = placedA.Radius + placedB.Radius + 1e-3f;
        if (LengthSquared(Subtract(dataA.Position, dataB.Position)) > reach * reach)
        {
            return false;
        }

        // Most of the other candidate pairs are apart too and a face plane of one shape shows it, from a few dot
        // products on the raw corners and planes.
        bool apart = placedA.IsBox ? Apart(placedB, placedA)
            : placedB.IsBox ? Apart(placedA, placedB)
            : OutsideAFace(placedA, placedB) || OutsideAFace(placedB, placedA);
        if (apart)
        {
            return false;
        }

        Span<JVector> pointsA = stackalloc JVector[PolytopeCollision.MaxContacts];
        Span<JVector> pointsB = stackalloc JVector[PolytopeCollision.MaxContacts];
        int count = PolytopeCollision.Collide(placedA.Polytope, placedB.Polytope, out JVector normal, out _, pointsA, pointsB);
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

    /// <summary>The world-space polytope of a tetrahedron or box shape on its body.</summary>
    internal static void Build(RigidBodyShape shape, in RigidBodyData body, out ContactPolytope polytope)
    {
        PlacedShape placed = default;
        placed.Place(shape, body);
        polytope = placed.Polytope;
    }

    /// <summary>True when a face axis of the box or a face plane of the tetrahedron separates the two.</summary>
    private static bool Apart(in PlacedShape tetra, in PlacedShape box)
    {
        ReadOnlySpan<JVector> pa = ((ReadOnlySpan<JVector>)tetra.Polytope.Vertices)[..4];
        ref readonly ContactPolytope b = ref box.Polytope;
        JVector centre = b.Centre, half = b.Half;
        JVector u0 = b.Edges[0], u1 = b.Edges[1], u2 = b.Edges[2];

        // Box face axes: the tetrahedron's extent against the box's slab.
        if (Disjoint(pa, u0, box.SlabCentres.X, half.X)
            || Disjoint(pa, u1, box.SlabCentres.Y, half.Y)
            || Disjoint(pa, u2, box.SlabCentres.Z, half.Z))
        {
            return true;
        }

        // Tetrahedron face planes: the box's nearest point along the outward normal.
        for (int face = 0; face < 4; face++)
        {
            JVector n = tetra.RawNormals[face];
            float reach = (MathF.Abs(Dot(n, u0)) * half.X) + (MathF.Abs(Dot(n, u1)) * half.Y)
                + (MathF.Abs(Dot(n, u2)) * half.Z);
            if (Dot(n, centre) - reach > tetra.RawOffsets[face])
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
            float d = Dot(axis, p);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }

        return min > centre + half || max < centre - half;
    }

    /// <summary>True when every corner of <paramref name="other"/> lies beyond one face plane of <paramref name="tetra"/>.</summary>
    private static bool OutsideAFace(in PlacedShape tetra, in PlacedShape other)
    {
        ref readonly ContactPolytope.Corners corners = ref other.Polytope.Vertices;
        for (int face = 0; face < 4; face++)
        {
            JVector n = tetra.RawNormals[face];
            float nearest = MathF.Min(
                MathF.Min(Dot(n, corners[0]), Dot(n, corners[1])),
                MathF.Min(Dot(n, corners[2]), Dot(n, corners[3])));
            if (nearest > tetra.RawOffsets[face])
            {
                return true;
            }
        }

        return false;
    }
}
