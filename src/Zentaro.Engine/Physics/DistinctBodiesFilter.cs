using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Zentaro.Engine.Physics;

/// <summary>
/// The bounding-box tree's pair filter: the answer of <see cref="World.DefaultDynamicTreeFilter"/> (two shapes of
/// one body never pair), given for this world's own shapes by exact type compares.
/// </summary>
/// <remarks>
/// The tree asks for every candidate pair of every step, before the pair filter. Jitter2's default tests both
/// proxies' types, which precompiled code does through helper calls; the worlds make only tetrahedra and boxes, so
/// comparing exact types says the same, and any other proxy still gets the default's answer. An instance method,
/// because a delegate to a static method is called through a shuffle thunk.
/// </remarks>
internal sealed class DistinctBodiesFilter
{
    /// <summary>The filter of a world that finds its dynamic pairs itself; it keeps no state.</summary>
    public static readonly DistinctBodiesFilter Instance = new(sweepsDynamicPairs: true);

    /// <summary>The filter of a world that leaves its dynamic pairs to Jitter2's table.</summary>
    public static readonly DistinctBodiesFilter WithDynamicPairs = new(sweepsDynamicPairs: false);

    private readonly bool _sweepsDynamicPairs;

    private DistinctBodiesFilter(bool sweepsDynamicPairs) => _sweepsDynamicPairs = sweepsDynamicPairs;

    /// <summary>
    /// False for two shapes of the same body, and for two tetrahedra when their world finds its dynamic pairs
    /// itself (<see cref="DynamicPairSweep"/>): the table then holds only pairs with a box.
    /// </summary>
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (PhysicsBody.IsWorldShape(proxyA) && PhysicsBody.IsWorldShape(proxyB))
        {
            if (_sweepsDynamicPairs && proxyA.GetType() == typeof(TetrahedronShape) && proxyB.GetType() == typeof(TetrahedronShape))
            {
                return false;
            }

            return Unsafe.As<RigidBodyShape>(proxyA).RigidBody != Unsafe.As<RigidBodyShape>(proxyB).RigidBody;
        }

        return World.DefaultDynamicTreeFilter(proxyA, proxyB);
    }
}
