using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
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
        if (PhysicsBody.Of(proxyA) is not { } a || PhysicsBody.Of(proxyB) is not { } b || (a.IsStatic && b.IsStatic))
        {
            return true;
        }

        RigidBodyShape shapeA = Unsafe.As<RigidBodyShape>(proxyA), shapeB = Unsafe.As<RigidBodyShape>(proxyB);
        RigidBody bodyA = a.RigidBody, bodyB = b.RigidBody;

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

        // A pair that the full test found apart last time is most often still apart along the same axis.
        ulong idB = shapeB.ShapeId;
        int remembered = a.SeparatingAxes.Find(idB);
        if (remembered >= 0 && PolytopeCollision.Separates(placedA.Polytope, placedB.Polytope, remembered))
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
        int count = PolytopeCollision.Collide(
            placedA.Polytope, placedB.Polytope, out JVector normal, out _, pointsA, pointsB, out int separatingAxis);
        if (count == 0)
        {
            a.SeparatingAxes.Remember(idB, separatingAxis);
            return false;
        }

        if (remembered >= 0)
        {
            a.SeparatingAxes.Forget(idB);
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
        ref readonly ContactPolytope b = ref box.Polytope;
        JVector centre = b.Centre, half = b.Half;
        ReadOnlySpan<JVector> axes = b.Edges.First(3);
        JVector u0 = axes[0], u1 = axes[1], u2 = axes[2];

        // Box face axes: the tetrahedron's extent against the box's slab.
        if (Disjoint(tetra.Polytope, u0, box.SlabCentres.X, half.X)
            || Disjoint(tetra.Polytope, u1, box.SlabCentres.Y, half.Y)
            || Disjoint(tetra.Polytope, u2, box.SlabCentres.Z, half.Z))
        {
            return true;
        }

        // Tetrahedron face planes: the box's nearest point along the outward normal.
        ReadOnlySpan<JVector> normals = tetra.RawNormals.All();
        ReadOnlySpan<float> offsets = tetra.RawOffsets.All();
        for (int face = 0; face < 4; face++)
        {
            JVector n = normals[face];
            float reach = (MathF.Abs(Dot(n, u0)) * half.X) + (MathF.Abs(Dot(n, u1)) * half.Y)
                + (MathF.Abs(Dot(n, u2)) * half.Z);
            if (Dot(n, centre) - reach > offsets[face])
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True when all four corners of the tetrahedron lie on one side of the slab centre ± half along the axis.</summary>
    /// <remarks>
    /// The corner projections are compared with the slab's bounds all at once rather than reduced to a minimum and a
    /// maximum first: "the least is above" is "all are above", also with a NaN (then neither holds). The bounds are
    /// also held to float.MaxValue and float.MinValue, where that minimum and maximum used to start.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Disjoint(in ContactPolytope tetra, in JVector axis, float centre, float half)
    {
        Vector128<float> d = (tetra.Xs * axis.X) + (tetra.Ys * axis.Y) + (tetra.Zs * axis.Z);
        float above = centre + half, below = centre - half;
        return (Vector128.GreaterThanAll(d, Vector128.Create(above)) && float.MaxValue > above)
            || (Vector128.LessThanAll(d, Vector128.Create(below)) && float.MinValue < below);
    }

    /// <summary>True when every corner of <paramref name="other"/> lies beyond one face plane of <paramref name="tetra"/>.</summary>
    private static bool OutsideAFace(in PlacedShape tetra, in PlacedShape other)
    {
        // All four corners against the plane at once (the same products and sums as one Dot per corner).
        ref readonly ContactPolytope corners = ref other.Polytope;
        ReadOnlySpan<JVector> normals = tetra.RawNormals.All();
        ReadOnlySpan<float> offsets = tetra.RawOffsets.All();
        for (int face = 0; face < 4; face++)
        {
            JVector n = normals[face];
            Vector128<float> d = (corners.Xs * n.X) + (corners.Ys * n.Y) + (corners.Zs * n.Z);
            if (Vector128.GreaterThanAll(d, Vector128.Create(offsets[face])))
            {
                return true;
            }
        }

        return false;
    }
}
