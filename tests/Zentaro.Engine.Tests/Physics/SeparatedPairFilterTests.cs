using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Zentaro.Engine.Physics;

namespace Zentaro.Engine.Tests.Physics;

public sealed class SeparatedPairFilterTests
{
    private const float Tolerance = 2e-3f;

    /// <summary>
    /// The closed-form contact must agree with Jitter2's own MPR/EPA narrow phase over many random poses: the same
    /// pairs touch, the depth matches, and the normal is MPR's or one along which the overlap is just as small
    /// (two faces can tie). Contact points must lie on their own shapes and penetrate along the normal,
    /// with the normal pointing from the first shape to the second, as World.RegisterContact expects.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Contacts_agree_with_the_narrow_phase_of_Jitter2(bool againstBox)
    {
        using var world = new PhysicsWorld();
        var random = new Random(1234);
        int overlapping = 0, sameNormal = 0, contacts = 0, exact = 0;
        Span<JVector> pointsA = stackalloc JVector[PolytopeCollision.MaxContacts];
        Span<JVector> pointsB = stackalloc JVector[PolytopeCollision.MaxContacts];
        for (int i = 0; i < 3000; i++)
        {
            var (a, b, c, d) = CubeFragments.UnitCube[random.Next(12)];
            PhysicsBody first = world.AddDynamicTetrahedron(a, b, c, d, RandomPoint(random), RandomRotation(random), null);
            var (e, f, g, h) = CubeFragments.UnitCube[random.Next(12)];
            PhysicsBody second = againstBox
                ? world.AddStaticBox(Vector3.One, RandomPoint(random), RandomRotation(random), null)
                : world.AddDynamicTetrahedron(e, f, g, h, RandomPoint(random), RandomRotation(random), null);

            RigidBodyShape sA = Shape(first.RigidBody), sB = Shape(second.RigidBody);
            bool colliding = NarrowPhase.MprEpa(sA, sB, first.RigidBody.Orientation, second.RigidBody.Orientation,
                first.RigidBody.Position, second.RigidBody.Position, out _, out _, out JVector mprNormal, out float mprDepth);
            SeparatedPairFilter.Build(sA, first.RigidBody.Data, out ContactPolytope pa);
            SeparatedPairFilter.Build(sB, second.RigidBody.Data, out ContactPolytope pb);
            int count = PolytopeCollision.Collide(pa, pb, out JVector normal, out float depth, pointsA, pointsB);

            if (!colliding || count == 0)
            {
                // Only grazing pairs may be seen by one test and not the other.
                Assert.True((colliding ? mprDepth : 0f) < Tolerance && (count > 0 ? depth : 0f) < Tolerance,
                    $"pose {i}: MPR {colliding} ({mprDepth}), separating axes {count} ({depth})");
            }
            else
            {
                overlapping++;
                Assert.True(MathF.Abs(depth - mprDepth) <= 0.01f + (0.05f * mprDepth), $"pose {i}: depth {depth} vs {mprDepth}");
                Assert.Equal(1f, normal.Length(), 1e-4f);
                if (JVector.Dot(normal, mprNormal) > 0.95f)
                {
                    sameNormal++;
                }
                else
                {
                    float alongMpr = Overlap(pa, pb, mprNormal);
                    Assert.True(MathF.Abs(depth - alongMpr) <= 0.01f + (0.05f * depth),
                        $"pose {i}: normal {normal} (depth {depth}) vs MPR {mprNormal} (overlap {alongMpr})");
                }

                Assert.InRange(count, 1, PolytopeCollision.MaxContacts);
                for (int k = 0; k < count; k++)
                {
                    Assert.True(JVector.Dot(pointsA[k] - pointsB[k], normal) >= -Tolerance, $"pose {i}: contact {k} apart");
                    // A corner of one shape inside the other is matched by the point on the other's supporting
                    // plane, which for an edge against a face may lie just beside that edge; one point is exact.
                    bool onA = pa.Contains(pointsA[k], Tolerance), onB = pb.Contains(pointsB[k], Tolerance);
                    Assert.True(onA || onB, $"pose {i}: contact {k} is on neither shape");
                    contacts++;
                    exact += onA && onB ? 1 : 0;
                }
            }

            world.Remove(first);
            world.Remove(second);
        }

        Assert.InRange(overlapping, 100, 2900);
        Assert.True(sameNormal > overlapping * 9 / 10, $"only {sameNormal} of {overlapping} normals match MPR's");
        Assert.True(exact >= contacts * 99 / 100, $"only {exact} of {contacts} contacts lie on both shapes");
    }

    /// <summary>The filter handles tetrahedron pairs itself: it never hands them on, and registers overlaps.</summary>
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(3f, false)]
    public void Tetrahedron_box_pairs_get_their_contact_from_the_filter(float height, bool touching)
    {
        using var world = new PhysicsWorld();
        PhysicsBody box = world.AddStaticBox(Vector3.One, Vector3.Zero, Quaternion.Identity, null);
        var (a, b, c, d) = CubeFragments.UnitCube[2];
        PhysicsBody piece = world.AddDynamicTetrahedron(a, b, c, d, new Vector3(0f, height, 0f), Quaternion.Identity, null);
        RigidBodyShape sBox = Shape(box.RigidBody), sPiece = Shape(piece.RigidBody);

        Assert.False(SeparatedPairFilter.Instance.Filter(sPiece, sBox));
        (RigidBodyShape low, RigidBodyShape high) = sBox.ShapeId < sPiece.ShapeId ? (sBox, sPiece) : (sPiece, sBox);
        bool registered = world.JitterWorld.GetArbiter(low.ShapeId, high.ShapeId, out Arbiter? arbiter);
        Assert.Equal(touching, registered);
        if (registered)
        {
            Assert.NotNull(arbiter);
            Assert.NotEqual(0u, arbiter.Handle.Data.UsageMask);
        }
    }

    private static float Overlap(in ContactPolytope a, in ContactPolytope b, in JVector axis)
    {
        float maxA = float.MinValue, minB = float.MaxValue;
        for (int i = 0; i < a.VertexCount; i++)
        {
            maxA = MathF.Max(maxA, JVector.Dot(axis, a.Vertices[i]));
        }

        for (int i = 0; i < b.VertexCount; i++)
        {
            minB = MathF.Min(minB, JVector.Dot(axis, b.Vertices[i]));
        }

        return maxA - minB;
    }

    private static RigidBodyShape Shape(RigidBody body) => Assert.IsAssignableFrom<RigidBodyShape>(Assert.Single(body.Shapes));

    private static Vector3 RandomPoint(Random random) =>
        new((random.NextSingle() - 0.5f) * 2.4f, (random.NextSingle() - 0.5f) * 2.4f, (random.NextSingle() - 0.5f) * 2.4f);

    private static Quaternion RandomRotation(Random random) => Quaternion.Normalize(new Quaternion(
        random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
}
