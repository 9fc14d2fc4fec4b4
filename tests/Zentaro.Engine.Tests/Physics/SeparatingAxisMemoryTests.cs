using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Zentaro.Engine.Physics;

namespace Zentaro.Engine.Tests.Physics;

/// <summary>
/// The pair filter remembers which axis last showed a pair apart and tries it first: that shortcut may only ever
/// confirm what the full separating-axis test would say.
/// </summary>
public sealed class SeparatingAxisMemoryTests
{
    /// <summary>
    /// Two tetrahedra with crossed edges, one above the other: only the axis across both edges separates them, so
    /// the full test runs and its axis is remembered. Then the upper one sinks into the lower: the remembered axis
    /// no longer separates, and the contact must still be found.
    /// </summary>
    [Fact]
    public void A_pair_remembered_apart_still_gets_its_contact_once_it_touches()
    {
        using var world = new PhysicsWorld();
        PhysicsBody lower = world.AddDynamicTetrahedron(
            new Vector3(-1f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(0f, -1f, 1f), new Vector3(0f, -1f, -1f),
            Vector3.Zero, Quaternion.Identity, null);
        PhysicsBody upper = world.AddDynamicTetrahedron(
            new Vector3(0f, 0f, 1f), new Vector3(0f, 0f, -1f), new Vector3(1f, 1f, 0f), new Vector3(-1f, 1f, 0f),
            new Vector3(0f, 0.05f, 0f), Quaternion.Identity, null);
        RigidBodyShape shapeLower = Shape(lower.RigidBody), shapeUpper = Shape(upper.RigidBody);
        (PhysicsBody first, RigidBodyShape low, RigidBodyShape high) = shapeLower.ShapeId < shapeUpper.ShapeId
            ? (lower, shapeLower, shapeUpper)
            : (upper, shapeUpper, shapeLower);

        Assert.False(SeparatedPairFilter.Instance.Filter(shapeLower, shapeUpper));
        Assert.False(world.JitterWorld.GetArbiter(low.ShapeId, high.ShapeId, out _));
        Assert.True(first.SeparatingAxes.Find(high.ShapeId) >= 0, "the full test's axis was not remembered");

        upper.Position = new Vector3(0f, -0.05f, 0f);
        Assert.False(SeparatedPairFilter.Instance.Filter(shapeLower, shapeUpper));
        Assert.True(world.JitterWorld.GetArbiter(low.ShapeId, high.ShapeId, out Arbiter? arbiter));
        Assert.NotEqual(0u, arbiter!.Handle.Data.UsageMask);
        Assert.Equal(-1, first.SeparatingAxes.Find(high.ShapeId));
    }

    /// <summary>
    /// Over many random poses: the axis the full test reports when a pair is apart separates it when tried alone,
    /// and no axis tried alone ever separates a pair that the full test finds in contact.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Any_single_axis_agrees_with_the_full_test(bool againstBox)
    {
        using var world = new PhysicsWorld();
        var random = new Random(4321);
        int apart = 0, touching = 0;
        for (int i = 0; i < 2000; i++)
        {
            var (a, b, c, d) = CubeFragments.UnitCube[random.Next(12)];
            PhysicsBody first = world.AddDynamicTetrahedron(a, b, c, d, RandomPoint(random), RandomRotation(random), null);
            var (e, f, g, h) = CubeFragments.UnitCube[random.Next(12)];
            PhysicsBody second = againstBox
                ? world.AddStaticBox(Vector3.One, RandomPoint(random), RandomRotation(random), null)
                : world.AddDynamicTetrahedron(e, f, g, h, RandomPoint(random), RandomRotation(random), null);
            SeparatedPairFilter.Build(Shape(first.RigidBody), first.RigidBody.Data, out ContactPolytope pa);
            SeparatedPairFilter.Build(Shape(second.RigidBody), second.RigidBody.Data, out ContactPolytope pb);

            if (!PolytopeCollision.Penetration(pa, pb, out _, out _, out int axis))
            {
                apart++;
                Assert.True(PolytopeCollision.Separates(pa, pb, axis), $"pose {i}: reported axis {axis} does not separate");
            }
            else
            {
                touching++;
                Assert.Equal(-1, axis);
                for (int k = -1; k < 70; k++)
                {
                    Assert.False(PolytopeCollision.Separates(pa, pb, k), $"pose {i}: axis {k} separates a touching pair");
                }
            }

            world.Remove(first);
            world.Remove(second);
        }

        Assert.True(apart > 200 && touching > 200, $"{apart} apart, {touching} touching: the poses miss a case");
    }

    private static RigidBodyShape Shape(RigidBody body) => Assert.IsAssignableFrom<RigidBodyShape>(Assert.Single(body.Shapes));

    private static Vector3 RandomPoint(Random random) =>
        new((random.NextSingle() - 0.5f) * 1.2f, (random.NextSingle() - 0.5f) * 1.2f, (random.NextSingle() - 0.5f) * 1.2f);

    private static Quaternion RandomRotation(Random random) => Quaternion.Normalize(new Quaternion(
        random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
}
