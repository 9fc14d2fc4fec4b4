using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Zentaro.Engine.Physics;

namespace Zentaro.Engine.Tests.Physics;

public sealed class DistinctBodiesFilterTests
{
    /// <summary>
    /// Every pair of a small mix of shapes gets Jitter2's own answer: our tetrahedra and boxes, a shape type the
    /// worlds never make, and two shapes on one body (which must never pair); but a world that sweeps its dynamic
    /// pairs itself keeps every pair of two tetrahedra out of the table.
    /// </summary>
    [Fact]
    public void Answers_every_pair_as_the_default_tree_filter_does()
    {
        using var world = new PhysicsWorld();
        World jitter = world.JitterWorld;
        RigidBodyShape Attach(RigidBody body, RigidBodyShape shape)
        {
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            return shape;
        }

        RigidBodyShape Tetrahedron() => new TetrahedronShape(
            new JVector(0f, 0f, 0f), new JVector(1f, 0f, 0f), new JVector(0f, 1f, 0f), new JVector(0f, 0f, 1f));

        RigidBody shared = jitter.CreateRigidBody();
        RigidBodyShape[] shapes =
        [
            Attach(jitter.CreateRigidBody(), Tetrahedron()),
            Attach(jitter.CreateRigidBody(), Tetrahedron()),
            Attach(jitter.CreateRigidBody(), new BoxShape(1f)),
            Attach(jitter.CreateRigidBody(), new SphereShape(0.5f)),
            Attach(shared, Tetrahedron()),
            Attach(shared, new BoxShape(1f)),
            Attach(shared, new SphereShape(0.5f)),
        ];

        foreach (RigidBodyShape a in shapes)
        {
            foreach (RigidBodyShape b in shapes)
            {
                bool twoTetrahedra = a is TetrahedronShape && b is TetrahedronShape;
                Assert.Equal(World.DefaultDynamicTreeFilter(a, b), DistinctBodiesFilter.WithDynamicPairs.Filter(a, b));
                Assert.Equal(World.DefaultDynamicTreeFilter(a, b) && !twoTetrahedra, DistinctBodiesFilter.Instance.Filter(a, b));
            }
        }

        Assert.False(DistinctBodiesFilter.Instance.Filter(shapes[4], shapes[5]));
        Assert.True(DistinctBodiesFilter.Instance.Filter(shapes[0], shapes[2]));
        Assert.False(DistinctBodiesFilter.Instance.Filter(shapes[0], shapes[1]));
    }
}
