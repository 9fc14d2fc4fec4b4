using System.Numerics;
using Zentaro.Engine.Physics;

namespace Zentaro.Engine.Tests.Physics;

public class PhysicsThreadingAndParkingTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void A_burst_plays_out_bit_for_bit_the_same_on_one_thread_and_on_several()
    {
        // Several threads even where the pool would have one (the tests run one at a time).
        int threads = PhysicsWorld.ThreadCount;
        PhysicsWorld.ThreadCount = Math.Max(threads, 4);
        try
        {
            RunBoth();
        }
        finally
        {
            PhysicsWorld.ThreadCount = threads;
        }
    }

    private static void RunBoth()
    {
        (Vector3, Quaternion)[] Run(int multithreadFrom, out int multithreadedSteps)
        {
            using var world = new PhysicsWorld(multithreaded: true) { MultithreadFrom = multithreadFrom };
            var pieces = CubeFragments.FullBoardBurst(world);
            multithreadedSteps = 0;
            for (int s = 0; s < 90; s++)
            {
                world.Step(Dt);
                if (world.LastStepMultithreaded) multithreadedSteps++;
            }

            return [.. pieces.Select(p => (p.Position, p.Rotation))];
        }

        var one = Run(int.MaxValue, out int none);
        var several = Run(0, out int most);
        Assert.Equal(0, none);
        // Every step but the one right after the bodies were added.
        Assert.Equal(89, most);
        Assert.Equal(one, several);
    }

    public static TheoryData<string, Vector3, Vector3, bool> Cases => new()
    {
        // The plane is y = 0 with its normal up, the margin 1.
        { "falling, past the margin", new(0, -1.5f, 0), new(0, -1, 0), true },
        { "falling, within the margin", new(0, -0.5f, 0), new(0, -1, 0), false },
        { "rising back, past the margin", new(0, -1.5f, 0), new(0, 3, 0), false },
        { "falling, in front of the plane", new(0, 2, 0), new(0, -1, 0), false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_body_behind_the_parking_plane_and_moving_away_leaves_the_simulation(string what, Vector3 start, Vector3 velocity, bool parks)
    {
        using var world = new PhysicsWorld();
        // Gravity does not act on the velocity before the check, within one step, by more than 0.2.
        world.ParkBehind(() => new Plane(Vector3.UnitY, 0f), margin: 1f);
        var (a, b, c, d) = CubeFragments.UnitCube[0];
        var piece = world.AddDynamicTetrahedron(a, b, c, d, start, Quaternion.Identity, what);
        piece.RigidBody.Velocity = JitterConvert.ToJitter(velocity);

        world.Step(Dt);
        Assert.Equal(parks, piece.IsParked);
        Assert.Equal(parks ? 0 : 1, world.DynamicBodyCount);
        Assert.Equal(1, world.BodyCount);
        if (!parks) return;

        // A parked body keeps its pose, is not found by rays and leaves the count only when removed.
        var pose = (piece.Position, piece.Rotation);
        world.AddStaticBox(Vector3.One, new Vector3(0, 5, 0), Quaternion.Identity, "keeps the world stepping");
        var other = world.AddDynamicTetrahedron(a, b, c, d, new Vector3(0, 10, 0), Quaternion.Identity, "other");
        for (int s = 0; s < 30; s++) world.Step(Dt);
        Assert.Equal(pose, (piece.Position, piece.Rotation));
        Assert.False(world.Raycast(piece.Position + new Vector3(0, 0, -5), Vector3.UnitZ, 10f, out _));
        world.Remove(piece);
        world.Remove(piece);
        Assert.Equal(2, world.BodyCount);
        Assert.False(other.IsParked);
    }

    [Fact]
    public void The_parking_plane_is_the_one_given_at_each_step()
    {
        using var world = new PhysicsWorld();
        // The plane follows a view that changes: a piece in front of the plane given now keeps moving, whatever the
        // plane was before, and stops once the plane given has passed it.
        float planeY = -3f;
        world.ParkBehind(() => new Plane(Vector3.UnitY, -planeY), margin: 1f);
        var (a, b, c, d) = CubeFragments.UnitCube[0];
        var piece = world.AddDynamicTetrahedron(a, b, c, d, new Vector3(0, -1.5f, 0), Quaternion.Identity, "piece");
        piece.RigidBody.Velocity = JitterConvert.ToJitter(new Vector3(0, -1, 0));

        world.Step(Dt);
        Assert.False(piece.IsParked);
        planeY = 0f;
        world.Step(Dt);
        Assert.True(piece.IsParked);
    }
}
