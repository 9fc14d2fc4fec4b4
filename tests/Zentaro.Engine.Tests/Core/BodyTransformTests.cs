using System.Numerics;

namespace Zentaro.Engine.Tests.Core;

/// <summary>The transform of an object with a dynamic body shows the body's pose after the latest step.</summary>
public sealed class BodyTransformTests
{
    private const float Step = 1 / 60f;

    // A tetrahedron dropped at a slant onto a floor: it falls, lands and tumbles.
    private static (Scene Scene, SceneObject Piece) Drop(bool parkBelowFloor = false)
    {
        var scene = new Scene(seed: 7);
        if (parkBelowFloor) scene.Physics.ParkBehind(() => new Plane(Vector3.UnitY, 0f), margin: 1f);
        else scene.CreateObject("floor").AddComponent(new BoxCollider { Size = new Vector3(20, 1, 20) });
        var piece = scene.CreateObject("piece");
        piece.Transform.Position = new Vector3(0.3f, 2, -0.2f);
        piece.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.7f, 0.2f);
        piece.AddComponent(new MeshCollider
        {
            Convex = true,
            SharedMesh = new Mesh { Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(0, 0, 1)] },
        });
        piece.AddComponent<Rigidbody>();
        return (scene, piece);
    }

    private static (Vector3, Quaternion) Pose(SceneObject o) => (o.Transform.Position, o.Transform.Rotation);

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(45)]
    public void A_transform_read_now_and_then_shows_what_one_read_after_every_step_shows(int readEvery)
    {
        var (watched, w) = Drop();
        var (sampled, s) = Drop();
        using (watched)
        using (sampled)
        {
            var start = Pose(w);
            for (int f = 1; f <= 90; f++)
            {
                watched.RunFrame(Step);
                sampled.RunFrame(Step);
                var seen = Pose(w);
                if (f % readEvery == 0) Assert.Equal(seen, Pose(s));
            }

            // It did fall and turn: a transform that never followed would still stand where it started.
            Assert.True(w.Transform.Position.Y < start.Item1.Y - 0.5f);
            Assert.NotEqual(start.Item2, w.Transform.Rotation);
            Assert.Equal(Pose(w), Pose(s));
        }
    }

    [Fact]
    public void A_written_pose_reads_back_until_the_next_step_which_sets_the_body_s_pose_again()
    {
        var (scene, piece) = Drop();
        var (reference, twin) = Drop();
        using (scene)
        using (reference)
        {
            for (int f = 0; f < 20; f++)
            {
                scene.RunFrame(Step);
                reference.RunFrame(Step);
            }

            var written = new Vector3(5, 6, 7);
            piece.Transform.Position = written;
            Assert.Equal(written, piece.Transform.Position);
            // The rotation read after the write is still the body's: the write moved only the position.
            Assert.Equal(twin.Transform.Rotation, piece.Transform.Rotation);

            // Writing a dynamic object's transform does not move its body.
            scene.RunFrame(Step);
            reference.RunFrame(Step);
            Assert.Equal(Pose(twin), Pose(piece));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_destroyed_object_keeps_the_pose_of_the_last_step_before_its_end(bool readEveryFrame)
    {
        var (watched, w) = Drop();
        var (other, o) = Drop();
        using (watched)
        using (other)
        {
            // Still falling.
            for (int f = 0; f < 15; f++)
            {
                watched.RunFrame(Step);
                other.RunFrame(Step);
                _ = Pose(w);
                if (readEveryFrame) _ = Pose(o);
            }

            // The object goes at the end of the next frame, after that frame's step.
            other.Destroy(o);
            watched.RunFrame(Step);
            other.RunFrame(Step);
            var last = Pose(w);
            watched.RunFrame(Step);
            other.RunFrame(Step);
            Assert.True(o.IsDestroyed);
            Assert.NotEqual(last, Pose(w));
            Assert.Equal(last, Pose(o));
        }
    }

    [Fact]
    public void A_transform_read_every_frame_keeps_the_pose_of_the_last_step_its_body_took_before_it_was_parked()
    {
        var (scene, piece) = Drop(parkBelowFloor: true);
        using (scene)
        {
            // Bodies are made in the first frame.
            scene.RunFrame(Step);
            var body = piece.GetComponent<MeshCollider>()!.Body!;
            var before = Pose(piece);
            int frames = 0;
            while (!body.IsParked && frames++ < 300)
            {
                before = Pose(piece);
                scene.RunFrame(Step);
            }

            Assert.True(body.IsParked);
            Assert.Equal(before, Pose(piece));
            for (int f = 0; f < 10; f++) scene.RunFrame(Step);
            Assert.Equal(before, Pose(piece));
        }
    }
}
