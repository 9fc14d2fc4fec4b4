using System.Numerics;
using Zentaro.Engine.Physics;

namespace Zentaro.Engine.Tests.Physics;

/// <summary>
/// Reads the whole process's managed heap, so no other test may allocate beside it: the collection runs alone.
/// </summary>
[Collection(AloneInTheProcess.Name)]
public class PhysicsWorldLeakTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void A_hundred_bursts_leave_no_trace_in_the_world()
    {
        using var world = new PhysicsWorld();
        Vector3[] cubes = new Vector3[25];
        for (int i = 0; i < 25; i++)
        {
            cubes[i] = new Vector3(((i % 5) - 2) * 1.1f, ((i / 5) - 2) * 1.1f, 0f);
            world.AddStaticBox(Vector3.One, cubes[i], Quaternion.Identity, i);
        }

        var jitter = world.JitterWorld;
        int bodies = jitter.RigidBodies.Count, proxies = jitter.DynamicTree.Proxies.Count, islands = jitter.Islands.Count;
        var pieces = new List<PhysicsBody>(300);
        long unmanagedAfterWarmUp = 0, managedAfterWarmUp = 0;
        // A hundred bursts show a leak as well as a thousand: one body, shape or contact kept per piece (each over 100
        // bytes) grows the managed heap by more than 2 MB over the last 80, and the unmanaged pools must not grow at
        // all. The collector's own bookkeeping moves the managed figure by up to about 300 KB from run to run.
        for (int cycle = 0; cycle < 100; cycle++)
        {
            foreach (Vector3 cube in cubes)
            {
                foreach (var (a, b, c, d) in CubeFragments.UnitCube)
                {
                    pieces.Add(world.AddDynamicTetrahedron(a, b, c, d, cube + new Vector3(0f, 0f, -0.8f), Quaternion.Identity, cycle));
                }
            }

            Assert.Equal(325, world.BodyCount);
            world.Step(Dt);
            foreach (PhysicsBody piece in pieces)
            {
                world.Remove(piece);
            }

            pieces.Clear();
            Assert.Equal(25, world.BodyCount);
            if (cycle == 20)
            {
                unmanagedAfterWarmUp = jitter.RawData.TotalBytesAllocated;
                managedAfterWarmUp = GC.GetTotalMemory(forceFullCollection: true);
            }
        }

        world.Step(Dt);
        Assert.Equal(25, world.BodyCount);
        Assert.Equal(bodies, jitter.RigidBodies.Count);
        Assert.Equal(proxies, jitter.DynamicTree.Proxies.Count);
        Assert.Equal(islands, jitter.Islands.Count);
        Assert.Equal(0, jitter.RawData.Contacts.Length);
        Assert.Equal(25, jitter.RawData.RigidBodies.Length - (bodies - 25));
        Assert.Equal(unmanagedAfterWarmUp, jitter.RawData.TotalBytesAllocated);
        long managedGrowth = GC.GetTotalMemory(forceFullCollection: true) - managedAfterWarmUp;
        Assert.True(managedGrowth < 1_000_000, $"managed memory grew by {managedGrowth} bytes");
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneInTheProcess
{
    public const string Name = "alone in the process";
}
