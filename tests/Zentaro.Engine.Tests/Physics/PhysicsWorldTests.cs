/*
 * Drives PhysicsWorld through falls, rests, rays and moved supports, and checks its poses against
 * Jitter2's own bodies. Each test builds its own world from static boxes and tetrahedra out of
 * CubeFragments.UnitCube, advances it in frames of Dt and reads back poses, velocities or ray
 * hits. Corners are given in the mesh frame, so LocalToWorld is what links them to world
 * positions. The last argument when adding a body is its owner, which a ray hit hands back.
 */
using System.Numerics;
using Jitter2.LinearMath;
using Zentaro.Engine.Physics;

namespace Zentaro.Engine.Tests.Physics;

public class PhysicsWorldTests
{
    private const float Dt = 1f / 60f;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fragment_falls_under_gravity_and_comes_to_rest_on_a_static_box(bool multithreaded)
    {
        using var world = new PhysicsWorld(multithreaded);
        // One unit high and centred on the origin, so its top is at y = 0.5, the height at which
        // the piece must come to rest.
        world.AddStaticBox(new Vector3(6f, 1f, 6f), Vector3.Zero, Quaternion.Identity, "floor");
        var (a, b, c, d) = CubeFragments.UnitCube[2];
        PhysicsBody piece = world.AddDynamicTetrahedron(
            a, b, c, d, new Vector3(0f, 3f, 0f), Quaternion.CreateFromYawPitchRoll(0.3f, 0.7f, 0.2f), "piece");

        // Free fall: the velocity grows by g·t (less Jitter2's slight default damping).
        Step(world, 5);
        float v5 = piece.LinearVelocity.Y;
        Step(world, 10);
        float gained = piece.LinearVelocity.Y - v5;
        // Ten frames of gravity give 9.81 · 10 / 60 = 1.635 downwards; with up to 5% lost to
        // damping the change must lie between -1.635 and about -1.553.
        Assert.InRange(gained, -9.81f * 10 * Dt, -9.81f * 10 * Dt * 0.95f);
        Assert.Equal(0f, piece.LinearVelocity.X, 1e-4);

        Step(world, 300);
        // Measured at the corners because Position is the mesh origin, which lies outside this
        // fragment: its own x runs only from -0.5 to -0.2.
        float lowest = LowestCornerY(piece, a, b, c, d);
        Assert.InRange(lowest, 0.5f - 0.05f, 0.5f + 0.05f);
        Assert.True(piece.LinearVelocity.Length() < 0.05f, $"still moving at {piece.LinearVelocity}");
    }

    [Fact]
    public void Position_and_rotation_describe_the_mesh_frame_not_the_centre_of_mass()
    {
        using var world = new PhysicsWorld();
        world.AddStaticBox(new Vector3(6f, 1f, 6f), Vector3.Zero, Quaternion.Identity, null);
        var (a, b, c, d) = CubeFragments.UnitCube[9];
        Vector3[] corners = [a, b, c, d];
        var start = new Vector3(0.5f, 2f, -0.8f);
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 1, 0)), 0.9f);
        PhysicsBody piece = world.AddDynamicTetrahedron(a, b, c, d, start, turn, null);

        // Read back untouched, then after it has fallen and tumbled.
        Assert.True(Vector3.Distance(start, piece.Position) < 1e-5f);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // this allows about half a degree. A quaternion of opposite sign would fail.
        Assert.True(Quaternion.Dot(turn, piece.Rotation) > 0.99999f);
        // The first round checks the starting pose, the second the pose after 90 frames. The step
        // that closes the second round brings the fall to three seconds before the height check.
        for (int round = 0; round < 2; round++)
        {
            var rigidBody = piece.RigidBody;
            var shape = (TetrahedronShape)rigidBody.Shapes[0];
            JQuaternion orientation = rigidBody.Orientation;
            foreach (Vector3 corner in corners)
            {
                // The shape's support point towards a corner's world direction is that corner in world space.
                Vector3 expected = piece.LocalToWorld(corner);
                // The mean of the four corners is the tetrahedron's centre of mass. The direction
                // has to start there, not at the mesh origin, because the Jitter2 shape is laid
                // out around that point.
                Vector3 worldDirection = Vector3.Transform(corner - ((a + b + c + d) * 0.25f), piece.Rotation);
                // SupportMap works in the body's own frame, so the direction is turned back by the
                // orientation first, and the point found is turned forward and shifted by the
                // body's position afterwards.
                JVector localDirection = JVector.ConjugatedTransform(JitterConvert.ToJitter(worldDirection), orientation);
                shape.SupportMap(localDirection, out JVector support);
                Vector3 actual = JitterConvert.ToNumerics(JVector.Transform(support, orientation) + rigidBody.Position);
                Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"corner {corner}: {expected} vs {actual}");
            }

            Step(world, 90);
        }

        Assert.True(piece.Position.Y < 1.5f, "the piece should have fallen");

        // Setting the pose puts the mesh frame exactly there.
        var target = new Vector3(2f, 5f, 1f);
        piece.Rotation = Quaternion.Identity;
        // Position is set last, so the check holds whichever point the rotation before it turned
        // about.
        piece.Position = target;
        Assert.True(Vector3.Distance(target, piece.Position) < 1e-5f);
        Assert.True(Vector3.Distance(target + a, piece.LocalToWorld(a)) < 1e-5f);

        // Both at once, as the scene moves its static colliders: the frame turns about its own origin.
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        piece.SetPose(target, turned);
        Assert.True(Vector3.Distance(target, piece.Position) < 1e-5f);
        Assert.True(Quaternion.Dot(turned, piece.Rotation) > 0.99999f);
        // Turning about the mesh origin takes corner a to target plus the turned a. A turn about
        // the centre of mass would put it elsewhere.
        Assert.True(Vector3.Distance(target + Vector3.Transform(a, turned), piece.LocalToWorld(a)) < 1e-5f);
    }

    [Fact]
    public void A_long_frame_is_simulated_as_several_short_steps()
    {
        using var one = new PhysicsWorld();
        using var split = new PhysicsWorld();
        var (a, b, c, d) = CubeFragments.UnitCube[0];
        PhysicsBody whole = one.AddDynamicTetrahedron(a, b, c, d, Vector3.Zero, Quaternion.Identity, null);
        PhysicsBody parts = split.AddDynamicTetrahedron(a, b, c, d, Vector3.Zero, Quaternion.Identity, null);
        for (int i = 0; i < 10; i++)
        {
            // Both worlds simulate half a second, in ten calls here and thirty below. If the long
            // frames were not split, the larger step alone would put the two falls about 0.08
            // apart, far beyond the tolerance of 0.001.
            one.Step(3 * Dt);
            Step(split, 3);
        }

        Assert.True(Vector3.Distance(parts.Position, whole.Position) < 1e-3f, $"{whole.Position} vs {parts.Position}");
    }

    [Fact]
    public void Raycast_reports_the_nearest_body_within_reach()
    {
        using var world = new PhysicsWorld();
        // The far box is added first, so reporting the first body added would not pass for
        // reporting the nearest.
        world.AddStaticBox(Vector3.One, new Vector3(0f, 0f, 10f), Quaternion.Identity, "far");
        world.AddStaticBox(Vector3.One, new Vector3(0f, 0f, 5f), Quaternion.Identity, "near");

        // The direction is three units long, yet the distance must come back in world units: the
        // near box's face is at 5 - 0.5 = 4.5. Without normalising it would read 1.5.
        Assert.True(world.Raycast(Vector3.Zero, new Vector3(0f, 0f, 3f), 100f, out RaycastHit hit));
        Assert.Equal("near", hit.Owner);
        Assert.Equal(4.5f, hit.Distance, 1e-3);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 4.5f), hit.Point) < 1e-3f);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, hit.Normal) < 1e-3f);

        // The reach ends 0.1 short of the face at 4.5. A miss must also clear the result, which
        // still holds the hit from before.
        Assert.False(world.Raycast(Vector3.Zero, Vector3.UnitZ, 4.4f, out hit));
        Assert.Null(hit.Body);
        // Starts behind the near box, which ends at z = 5.5, so only the far one is ahead. An
        // infinite reach is valid.
        Assert.True(world.Raycast(new Vector3(0f, 0f, 7f), Vector3.UnitZ, float.PositiveInfinity, out hit));
        Assert.Equal("far", hit.Owner);
        Assert.False(world.Raycast(new Vector3(3f, 0f, 0f), Vector3.UnitZ, 100f, out _));
        // A zero direction has no length to normalise by, and must count as a miss.
        Assert.False(world.Raycast(Vector3.Zero, Vector3.Zero, 100f, out _));
    }

    [Fact]
    public void Raycast_hits_dynamic_fragments_and_forgets_removed_ones()
    {
        using var world = new PhysicsWorld();
        world.AddStaticBox(Vector3.One, new Vector3(0f, 0f, 10f), Quaternion.Identity, "cube");
        var (a, b, c, d) = CubeFragments.UnitCube[4];
        PhysicsBody piece = world.AddDynamicTetrahedron(a, b, c, d, new Vector3(0f, 0f, 3f), Quaternion.Identity, "piece");

        // Aims at the mean of the corners, which is always inside the tetrahedron. The piece is
        // near z = 3 and the cube's face at 9.5, so the piece is hit first, and the same ray
        // reaches the cube once the piece is gone.
        Vector3 target = piece.LocalToWorld((a + b + c + d) * 0.25f);
        Assert.True(world.Raycast(new Vector3(target.X, target.Y, 0f), Vector3.UnitZ, 100f, out RaycastHit hit));
        Assert.Same(piece, hit.Body);
        Assert.Equal("piece", hit.Owner);

        world.Remove(piece);
        // Removing a body a second time must change nothing: the count below stays at one.
        world.Remove(piece);
        Assert.False(piece.IsInWorld);
        Assert.Equal(1, world.BodyCount);
        Assert.True(world.Raycast(new Vector3(target.X, target.Y, 0f), Vector3.UnitZ, 100f, out hit));
        Assert.Equal("cube", hit.Owner);
    }

    [Fact]
    public void Moving_and_turning_a_static_box_moves_its_collider_and_drops_what_rested_on_it()
    {
        using var world = new PhysicsWorld();
        PhysicsBody cube = world.AddStaticBox(new Vector3(2f, 1f, 2f), Vector3.Zero, Quaternion.Identity, "cube");
        var (a, b, c, d) = CubeFragments.UnitCube[2];
        PhysicsBody piece = world.AddDynamicTetrahedron(a, b, c, d, new Vector3(0f, 1.5f, 0f), Quaternion.Identity, null);
        // Four seconds, enough for the piece to settle, so that the later drop can only come from
        // losing its support.
        Step(world, 240);
        float restY = piece.Position.Y;
        Assert.True(piece.LinearVelocity.Length() < 0.05f);

        var away = new Vector3(100f, 0f, 0f);
        cube.Position = away;
        Assert.Equal(away, cube.Position);
        Assert.False(world.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 4.4f, out RaycastHit hit) && hit.Body == cube);
        Assert.True(world.Raycast(away + new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, out hit));
        Assert.Same(cube, hit.Body);
        // The box is still one unit high, so from y = 5 its top at 0.5 is 4.5 away, now at x =
        // 100.
        Assert.Equal(4.5f, hit.Distance, 1e-3);

        // Half a second of free fall is about 1.2 units, well over the 0.5 asked for. A piece left
        // asleep would stay where it was, so moving the support has to wake it.
        Step(world, 30);
        Assert.True(piece.Position.Y < restY - 0.5f, "the piece should fall once its support has gone");

        // Turned 45° about z, the 2-by-1 section's upper long face crosses x = 0 at height √2/2.
        cube.Position = Vector3.Zero;
        cube.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        Assert.True(world.Raycast(new Vector3(0f, 5f, 0.5f), -Vector3.UnitY, 10f, out hit));
        Assert.Same(cube, hit.Body);
        float top = MathF.Sqrt(0.5f);
        Assert.Equal(5f - top, hit.Distance, 1e-3);
    }

    /// <summary>
    /// Each row gives a name, the box's size, the x at which the piece is dropped, the box's new
    /// position and rotation, and the range in which the piece's lowest corner must end.
    /// </summary>
    public static TheoryData<string, Vector3, float, Vector3, Quaternion, float, float> MovedSupports => new()
    {
        // A 2 by 1 by 2 box raised by half a unit lifts the piece from 0.5 to 1.
        { "raised", new Vector3(2f, 1f, 2f), 0f, new Vector3(0f, 0.5f, 0f), Quaternion.Identity, 0.95f, 1.05f },
        // A 4 by 1 by 1 bar turned by 45° about y no longer lies under a piece near its end (though its bounds still
        // reach the piece): the piece falls.
        { "turned away", new Vector3(4f, 1f, 1f), 1.6f, Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f), float.MinValue, -1f },
    };

    /// <summary>
    /// The contact test reads each body's shape as placed when it was made, moved or stepped: a piece resting on a
    /// static box must meet the box where it stands after it was moved or turned, not where it stood.
    /// </summary>
    [Theory]
    [MemberData(nameof(MovedSupports))]
    public void A_piece_meets_a_moved_static_box_where_it_stands_now(
        string how, Vector3 size, float x, Vector3 position, Quaternion rotation, float lowestFrom, float lowestTo)
    {
        using var world = new PhysicsWorld();
        PhysicsBody support = world.AddStaticBox(size, Vector3.Zero, Quaternion.Identity, how);
        var (a, b, c, d) = CubeFragments.UnitCube[2];
        PhysicsBody piece = world.AddDynamicTetrahedron(a, b, c, d, new Vector3(x, 1.5f, 0f), Quaternion.Identity, null);
        Step(world, 120);
        // Confirms that the piece rests on the box's top at 0.5 before the move; otherwise the
        // second check would say nothing about a support that moved.
        Assert.InRange(LowestCornerY(piece, a, b, c, d), 0.45f, 0.55f);

        // Moves the box between two steps, at one stroke. In the raised case its top jumps from
        // 0.5 to 1, into the resting piece, and the contacts then have to push the piece up.
        support.SetPose(position, rotation);
        Step(world, 120);
        // There is no floor below the box, so a piece that lost its support falls some 19 units in
        // two seconds, far past the -1 that the turned case asks for.
        Assert.InRange(LowestCornerY(piece, a, b, c, d), lowestFrom, lowestTo);
    }

    /// <summary>
    /// Advances in single frames of Dt, so a count of 60 is one simulated second and no step is
    /// long enough to need splitting.
    /// </summary>
    private static void Step(PhysicsWorld world, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            world.Step(Dt);
        }
    }

    /// <summary>
    /// Takes corners in the mesh frame and places them by the body's current pose. The lowest point
    /// of a tetrahedron is always one of its corners, so these are enough; an empty list makes Min
    /// throw.
    /// </summary>
    private static float LowestCornerY(PhysicsBody body, params Vector3[] corners) =>
        corners.Min(p => body.LocalToWorld(p).Y);
}
