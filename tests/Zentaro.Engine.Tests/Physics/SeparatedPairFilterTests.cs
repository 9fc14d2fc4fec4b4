using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Zentaro.Engine.Physics;

namespace Zentaro.Engine.Tests.Physics;

public sealed class SeparatedPairFilterTests
{
    /// <summary>
    /// The filter may only drop pairs that really are apart: over many random poses, every pair it rejects must be
    /// one that Jitter2's own narrow phase finds not colliding, and it must reject most of the far-apart ones.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Rejects_only_pairs_the_narrow_phase_finds_apart(bool againstBox)
    {
        using var world = new PhysicsWorld();
        var random = new Random(1234);
        var (a, b, c, d) = CubeFragments.UnitCube[4];
        int rejected = 0, overlapping = 0;
        for (int i = 0; i < 2000; i++)
        {
            PhysicsBody first = world.AddDynamicTetrahedron(a, b, c, d, RandomPoint(random), RandomRotation(random), null);
            var (e, f, g, h) = CubeFragments.UnitCube[random.Next(12)];
            PhysicsBody second = againstBox
                ? world.AddStaticBox(Vector3.One, RandomPoint(random), RandomRotation(random), null)
                : world.AddDynamicTetrahedron(e, f, g, h, RandomPoint(random), RandomRotation(random), null);

            RigidBodyShape sA = Shape(first.RigidBody), sB = Shape(second.RigidBody);
            bool kept = SeparatedPairFilter.Instance.Filter(sA, sB);
            bool colliding = NarrowPhase.MprEpa(sA, sB, first.RigidBody.Orientation, second.RigidBody.Orientation,
                first.RigidBody.Position, second.RigidBody.Position, out _, out _, out _, out float depth);
            if (colliding && depth > 1e-4f)
            {
                overlapping++;
                Assert.True(kept, $"pose {i}: an overlapping pair (depth {depth}) was dropped");
            }

            rejected += kept ? 0 : 1;
            world.Remove(first);
            world.Remove(second);
        }

        Assert.InRange(overlapping, 20, 1980);
        Assert.True(rejected > (2000 - overlapping) / 2, $"only {rejected} of {2000 - overlapping} pairs apart were dropped");
    }

    private static RigidBodyShape Shape(RigidBody body) => Assert.IsAssignableFrom<RigidBodyShape>(Assert.Single(body.Shapes));

    private static Vector3 RandomPoint(Random random) =>
        new((random.NextSingle() - 0.5f) * 2.4f, (random.NextSingle() - 0.5f) * 2.4f, (random.NextSingle() - 0.5f) * 2.4f);

    private static Quaternion RandomRotation(Random random) => Quaternion.Normalize(new Quaternion(
        random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
}
