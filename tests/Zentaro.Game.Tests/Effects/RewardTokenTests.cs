/*
 * Checks the two reward tokens, the points ball and the clock, which fly to a fixed target, pay
 * into the static Data and are destroyed. Setup resets Data and makes a template; the flight tests
 * clone it, step the scene frame by frame and read the result, two of them comparing Rewards
 * before and after. Because Data is static, the class belongs to the "Game state" collection,
 * whose tests do not run in parallel with each other.
 */
using System.Numerics;
using Zentaro.Engine;
using Zentaro.Engine.Maths;
using Zentaro.Game.Effects;
using Zentaro.Game.State;

namespace Zentaro.Game.Tests.Effects;

[Collection("Game state")]
public sealed class RewardTokenTests
{
    /// <summary>
    /// The caller owns the returned scene and must dispose it. A kind other than "points" gives the
    /// clock.
    /// </summary>
    private static (Scene Scene, SceneObject Template) Setup(string kind)
    {
        Data.Initialise(default);
        var scene = new Scene(3);
        return (scene, kind == "points" ? EffectTemplates.CreatePointsToken(scene) : EffectTemplates.CreateClockToken(scene));
    }

    /// <summary>
    /// Reading all three values as one tuple means a token that pays the wrong kind of reward fails
    /// as well as one that pays too early.
    /// </summary>
    private static (long Score, int Time, int Sound) Rewards() => (Data.CurrentScore, Data.TimeLeft, Data.MakeClockSound);

    // Both targets lie sqrt(20) from (0, 0, -2); at 8/60 units a frame that is 34 frames.
    [Theory]
    [InlineData("points", 1, 0, 0)]
    [InlineData("clock", 0, 2, 1)]
    public void A_token_pays_exactly_once_in_the_frame_it_lands(string kind, long score, int time, int sound)
    {
        var (scene, template) = Setup(kind);
        using var _ = scene;
        var token = scene.Clone(template, new Vector3(0, 0, -2), Quaternion.Identity);
        var before = Rewards();
        // sqrt(20) is about 4.472 and a frame covers about 0.1333, which makes 33.54 frames. After
        // 33 frames the token has gone 4.4 and is still about 0.07 short, so the loop below must
        // see no payment.
        int arrival = (int)Math.Ceiling(Math.Sqrt(20) / (8.0 / 60));
        Assert.Equal(34, arrival);

        for (int frame = 1; frame < arrival; frame++)
        {
            scene.RunFrame(1 / 60f);
            Assert.Equal(before, Rewards());
        }

        scene.RunFrame(1 / 60f);
        // The sound value is a flag and is combined with |, so one that was already 1 stays 1,
        // while score and time are added.
        Assert.Equal((before.Score + score, before.Time + time, before.Sound | sound), Rewards());
        Assert.True(token.IsDestroyed);

        // A further frame shows that the destroyed token does not pay again.
        scene.RunFrame(1 / 60f);
        Assert.Equal((before.Score + score, before.Time + time, before.Sound | sound), Rewards());
    }

    [Theory]
    [InlineData("points", 1, 0, 0)]
    [InlineData("clock", 0, 2, 1)]
    public void A_token_made_at_its_target_pays_in_its_first_frame(string kind, long score, int time, int sound)
    {
        var (scene, template) = Setup(kind);
        using var _ = scene;
        // Starting on the target leaves a distance of zero, which must count as landed without any
        // step being taken first.
        var target = kind == "points" ? new Vector3(-2, 4, -2) : new Vector3(2, 4, -2);
        var token = scene.Clone(template, target, Quaternion.Identity);
        var before = Rewards();

        scene.RunFrame(1 / 60f);

        Assert.Equal((before.Score + score, before.Time + time, before.Sound | sound), Rewards());
        Assert.True(token.IsDestroyed);
    }

    [Fact]
    public void Several_points_tokens_each_add_their_point_and_the_ball_spins_about_its_position()
    {
        var (scene, template) = Setup("points");
        using var _ = scene;
        var starts = new[] { new Vector3(0, 0, -2), new Vector3(1.1f, -2.2f, -2), new Vector3(-1, 3, -2) };
        var tokens = starts.Select(p => scene.Clone(template, p, Quaternion.Identity)).ToList();

        scene.RunFrame(1 / 60f);
        // The angle is in radians: 45 / 60 = 0.75 for this frame. The axis is the direction from
        // the origin to the ball's start, here (0, 0, -1).
        var spin = Quaternion.CreateFromAxisAngle(Vector3.Normalize(starts[0]), 45f / 60f);
        // A quaternion and its negation are the same rotation, so the size of the dot product is
        // compared with 1, not its sign.
        Assert.True(MathF.Abs(Quaternion.Dot(spin, tokens[0].Transform.Rotation)) > 1 - 1e-6f);

        // With the frame above this makes 61 frames, or about 8.13 units. The longest path, from
        // (1.1, -2.2, -2) to (-2, 4, -2), is about 6.93, so all three tokens have landed.
        for (int i = 0; i < 60; i++) scene.RunFrame(1 / 60f);
        Assert.Equal(3, Data.CurrentScore);
        Assert.All(tokens, t => Assert.True(t.IsDestroyed));
    }

    [Theory]
    [InlineData(1 / 60f)]
    [InlineData(1 / 30f)]
    public void The_clock_turns_a_half_turn_at_start_then_five_degrees_a_frame_whatever_the_frame_time(float dt)
    {
        var (scene, template) = Setup("clock");
        using var _ = scene;
        // The start is about 98 units from the target, so the clock cannot land and be destroyed
        // during the 12 frames.
        var token = scene.Clone(template, new Vector3(0, 0, -100), Quaternion.Identity);

        for (int i = 0; i < 12; i++) scene.RunFrame(dt);

        // The 180 is the half turn at the start and the 60 is 12 frames of 5 degrees. A turn
        // scaled by frame time would differ between the two cases.
        var expected = EulerAngles.ToQuaternion(new Vector3(0, 180, 60));
        Assert.True(MathF.Abs(Quaternion.Dot(expected, token.Transform.Rotation)) > 1 - 1e-5f, token.Transform.EulerAngles.ToString());
        // Unlike the turn, the flight does follow the frame time: 1.6 units at 1/60 and 3.2 at
        // 1/30.
        Assert.Equal(12 * 8 * dt, Vector3.Distance(new Vector3(0, 0, -100), token.Transform.Position), 3);
    }

    [Fact]
    public void Templates_carry_their_behaviours_and_meshes_and_no_collider()
    {
        Data.Initialise(default);
        using var scene = new Scene(1);
        var ball = EffectTemplates.CreatePointsToken(scene);
        var clock = EffectTemplates.CreateClockToken(scene);

        Assert.True(ball.IsTemplate && clock.IsTemplate);
        Assert.Equal(new Vector3(-2, 4, -2), ball.GetRequiredComponent<BallScript>().target);
        Assert.Equal(new Vector3(2, 4, -2), clock.GetRequiredComponent<ClockScript>().target);
        foreach (var t in new[] { ball, clock })
        {
            var mesh = t.GetRequiredComponent<MeshHolder>().Mesh!;
            Assert.NotEmpty(mesh.Triangles);
            Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
            Assert.Equal(mesh.Vertices.Length, mesh.Colors.Length);
            Assert.All(mesh.Triangles, i => Assert.InRange(i, 0, mesh.Vertices.Length - 1));
            Assert.All(mesh.Vertices, v => Assert.True(v.Length() <= 0.27f));
            Assert.NotNull(t.GetRequiredComponent<Renderer>().AssignedMaterial);
            Assert.Null(t.GetComponent<Collider>());
        }

        // Every vertex lies at the same distance from the object's origin, so the ball spins in
        // place without wobbling.
        Assert.All(ball.GetRequiredComponent<MeshHolder>().Mesh!.Vertices, v => Assert.Equal(EffectTemplates.BallRadius, v.Length(), 4));
        // The "is var" pattern matches whatever the call returns; it serves only to name the
        // template inside the expression, and the default branch is not reached.
        Assert.Equal(("exploPrefab", BurstKind.Explosion),
            (EffectTemplates.CreateExplosionTemplate(scene) is var e ? (e.Name, e.GetRequiredComponent<BurstEffect>().Kind) : default));
        Assert.Equal(("smokePrefab", BurstKind.Smoke),
            (EffectTemplates.CreateSmokeTemplate(scene) is var s ? (s.Name, s.GetRequiredComponent<BurstEffect>().Kind) : default));
    }
}
