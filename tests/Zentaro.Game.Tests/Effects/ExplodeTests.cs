/*
 * Exercises the board controller's Explode operation, which shatters a cube into one solid piece
 * per mesh triangle, along with the burst log it writes to. Each scene test builds an
 * ExplosionRig, adds a cube, calls Explode and reads the pieces, either at once to see how they
 * were made or after running frames to see them fall and vanish. Pieces have a limited life, so
 * tests that follow them keep the list taken right after the explosion. The unit cube has 12
 * triangles, which is where the recurring 12 comes from.
 */
using System.Numerics;
using Zentaro.Engine;
using Zentaro.Game.Effects;
using static Zentaro.Game.Tests.Effects.ExplosionRig;

namespace Zentaro.Game.Tests.Effects;

/// <summary>
/// The rig's constructor reinitialises the static Data, and xUnit does not run classes of one
/// collection in parallel, so they cannot reset it under each other.
/// </summary>
[Collection("Game state")]
public sealed class ExplodeTests
{
    private static readonly Color32 Red = new(255, 0, 0, 255);

    [Fact]
    public void One_piece_per_triangle_named_in_triangle_order_and_again_on_a_second_explosion()
    {
        using var rig = new ExplosionRig();
        var cube = rig.AddCube(new Vector3(1, 2, 0));
        var source = MeshOf(cube);

        rig.Board.Explode(cube.Transform, Red, 0);
        var first = rig.Pieces();
        rig.Board.Explode(cube.Transform, Red, 0);
        // No frame runs between the explosions, so the first twelve pieces are still alive and
        // come first in creation order.
        var second = rig.Pieces().Skip(12).ToList();

        var expected = Enumerable.Range(0, 12).Select(i => "piece_" + i).ToArray();
        Assert.Equal(expected, first.Select(p => p.Name));
        Assert.Equal(expected, second.Select(p => p.Name));
        for (int k = 0; k < 12; k++)
        {
            // Piece k carries triangle k, corners as they stand in the target's mesh.
            var v = MeshOf(first[k]).Vertices;
            Assert.Equal(source.Vertices[source.Triangles[3 * k]], v[0]);
            Assert.Equal(source.Vertices[source.Triangles[(3 * k) + 1]], v[1]);
            Assert.Equal(source.Vertices[source.Triangles[(3 * k) + 2]], v[2]);
        }
    }

    [Fact]
    public void A_piece_is_a_solid_with_its_own_mesh_material_body_collider_and_fader()
    {
        using var rig = new ExplosionRig();
        var cube = rig.AddCube(Vector3.Zero);
        var source = MeshOf(cube);
        rig.Board.Explode(cube.Transform, Red, 0);
        var pieces = rig.Pieces();
        var piece = pieces[3];
        var mesh = MeshOf(piece);

        // Piece 3 comes from triangle 3, whose corner indices sit at 3 * 3 = 9, 10 and 11.
        Vector3 v1 = source.Vertices[source.Triangles[9]], v2 = source.Vertices[source.Triangles[10]], v3 = source.Vertices[source.Triangles[11]];
        Vector2 w1 = source.Uv[source.Triangles[9]], w2 = source.Uv[source.Triangles[10]], w3 = source.Uv[source.Triangles[11]];
        // The piece is a tetrahedron with four faces of three unshared vertices: the source
        // triangle at 0 to 2, then three sides that each end in the apex, at 5, 8 and 11.
        var apex = mesh.Vertices[5];
        Assert.Equal([v1, v2, v3, v1, v2, apex, v1, v3, apex, v2, v3, apex], mesh.Vertices);
        Assert.Equal([w1, w2, w3, w1, w2, w3, w1, w3, w3, w1, w2, w1], mesh.Uv);
        // The second and fourth faces are listed in reverse so that their winding suits the order
        // in which their corners are stored.
        Assert.Equal([0, 1, 2, 5, 4, 3, 6, 7, 8, 11, 10, 9], mesh.Triangles);
        Assert.Equal(12, mesh.Normals.Length);
        Assert.Equal(12, mesh.Tangents.Length);
        for (int i = 0; i < 12; i++)
        {
            // Also the side faces with no texture-space area (6 to 11) get finite unit tangents.
            var t = mesh.Tangents[i];
            var xyz = new Vector3(t.X, t.Y, t.Z);
            Assert.True(float.IsFinite(xyz.X) && float.IsFinite(xyz.Y) && float.IsFinite(xyz.Z), $"tangent {i} = {t}");
            Assert.Equal(1f, xyz.Length(), 4);
            // A tangent must be perpendicular to its normal, and W carries only the handedness, so
            // it is exactly 1 or -1.
            Assert.Equal(0f, Vector3.Dot(xyz, mesh.Normals[i]), 4);
            Assert.True(t.W is 1f or -1f);
        }

        Assert.NotNull(piece.GetComponent<Rigidbody>());
        var collider = piece.GetRequiredComponent<MeshCollider>();
        Assert.True(collider.Convex);
        Assert.Same(mesh, collider.SharedMesh);
        // Fading is not yet switched on, because no frame has run since the pieces were made.
        Assert.False(piece.GetRequiredComponent<MeshFader>().fadeOut);

        var targetMaterial = cube.GetRequiredComponent<Renderer>().DrawMaterial;
        var materials = pieces.Select(p => p.GetRequiredComponent<Renderer>().DrawMaterial).ToList();
        Assert.DoesNotContain(targetMaterial, materials);
        // Twelve distinct materials, none of them the target's, mean that colouring one piece
        // cannot recolour another or the cube.
        Assert.Equal(12, materials.Distinct().Count());
    }

    /// <summary>
    /// Special values 0, 2 and -1 all take the plain path; the special look is tested with 1. Bytes
    /// map to 0 to 1 by dividing by 255, so an alpha of 51 becomes 0.2.
    /// </summary>
    [Theory]
    [InlineData(255, 0, 0, 255, 0)]
    [InlineData(255, 0, 0, 255, 2)]
    [InlineData(0, 128, 255, 51, 0)]
    [InlineData(10, 20, 30, 0, -1)]
    public void A_normal_blow_up_paints_every_piece_in_the_colour_over_255(byte r, byte g, byte b, byte a, int special)
    {
        using var rig = new ExplosionRig();
        var cube = rig.AddCube(Vector3.Zero);
        rig.Board.Explode(cube.Transform, new Color32(r, g, b, a), special);

        var expected = new Color(r / 255f, g / 255f, b / 255f, a / 255f);
        Assert.All(rig.Pieces(), p => Assert.Equal(expected, ColourOf(p)));
        Assert.Equal(Color.White, ColourOf(cube));
    }

    [Fact]
    public void A_special_blow_up_draws_a_palette_colour_for_each_piece()
    {
        const int seed = 11;
        using var rig = new ExplosionRig(seed);
        var cube = rig.AddCube(Vector3.Zero);
        rig.Board.Explode(cube.Transform, new Color32(12, 34, 56, 78), 1);

        // The scene's random source is used for nothing else here, so a twin shows the draws, one per piece.
        var twin = new GameRandom(seed);
        // ToList runs the draws at once and in piece order, so draw k must match piece k.
        var expected = Enumerable.Range(0, 12).Select(_ => FragmentPalette.At(twin.Range(0, 6))).ToList();
        var colours = rig.Pieces().Select(ColourOf).ToList();
        Assert.Equal(expected, colours);
        // Guards against one draw being reused for all pieces, which a comparison with an unlucky
        // seed could miss.
        Assert.True(colours.Distinct().Count() > 1);
        Assert.Equal(new Color(1f, 235f / 255f, 4f / 255f, 1f), FragmentPalette.At(4));
    }

    [Fact]
    public void A_one_unit_box_puts_every_apex_0_3_behind_its_triangle_centre()
    {
        using var rig = new ExplosionRig();
        var cube = rig.AddCube(new Vector3(-2.2f, 1.1f, 0));
        var source = MeshOf(cube);
        rig.Board.Explode(cube.Transform, Red, 0);

        var pieces = rig.Pieces();
        for (int k = 0; k < pieces.Count; k++)
        {
            var v = MeshOf(pieces[k]).Vertices;
            var normal = source.Normals[source.Triangles[3 * k]];
            // The apex lies inside the cube, against the outward normal. On the +X face the centre
            // has x = 0.5, so the apex has x = 0.2.
            var expected = ((v[0] + v[1] + v[2]) / 3f) - (normal * 0.3f);
            Assert.True(Vector3.Distance(expected, v[5]) < 1e-6f, $"piece {k}: apex {v[5]}, expected {expected}");
            Assert.Equal(v[5], v[8]);
            Assert.Equal(v[5], v[11]);
        }
    }

    /// <summary>
    /// Covers a plain pose, a turned cube with even scale, and a turned cube with uneven scale.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Poses => new()
    {
        { Vector3.Zero, Vector3.One },
        { new Vector3(30, 45, 10), new Vector3(2, 2, 2) },
        { new Vector3(0, 0, 90), new Vector3(1, 0.5f, 3) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Pieces_stand_0_8_towards_the_viewer_unturned_and_unscaled_whatever_the_target_pose(Vector3 euler, Vector3 scale)
    {
        using var rig = new ExplosionRig();
        var at = new Vector3(1.1f, -2.2f, 0.5f);
        var rotation = Zentaro.Engine.Maths.EulerAngles.ToQuaternion(euler);
        var cube = rig.AddCube(at, rotation, scale);
        var source = MeshOf(cube);
        rig.Board.Explode(cube.Transform, Red, 0);

        var pieces = rig.Pieces();
        Assert.Equal(12, pieces.Count);
        foreach (var p in pieces)
        {
            // The viewer's side is negative z, so a target at z = 0.5 puts its pieces at -0.3.
            Assert.Equal(at + new Vector3(0, 0, -0.8f), p.Transform.Position);
            Assert.Equal(Quaternion.Identity, p.Transform.Rotation);
            Assert.Equal(Vector3.One, p.Transform.LocalScale);
            // Corners are copied in the target's local space, so neither its rotation nor its
            // scale shows up in the pieces.
            Assert.All(MeshOf(p).Vertices.Take(3), v => Assert.Contains(v, source.Vertices));
        }

        Assert.Equal(at, cube.Transform.Position);
        Assert.Equal(rotation, cube.Transform.Rotation);
        Assert.Equal(scale, cube.Transform.LocalScale);
    }

    [Fact]
    public void The_target_is_untouched_still_collides_and_the_bodies_leave_the_world_with_their_pieces()
    {
        using var rig = new ExplosionRig();
        var cube = rig.AddCube(Vector3.Zero);
        var renderer = cube.GetRequiredComponent<Renderer>();
        var material = renderer.DrawMaterial;
        // One frame runs before the count is taken, so that the cube's own body is in the
        // baseline.
        rig.Run(1);
        int statics = rig.Scene.Physics.BodyCount;

        rig.Board.Explode(cube.Transform, Red, 1);
        rig.Run(1);
        Assert.Equal(statics + 12, rig.Scene.Physics.BodyCount);
        Assert.True(rig.Pieces().All(p => p.GetRequiredComponent<MeshCollider>().IsInWorld));

        // With the frame above this makes 126 steps of 1/60 s, a little over two seconds, enough
        // for each fader to remove its piece.
        rig.Run(125);
        Assert.Empty(rig.Pieces());
        Assert.Equal(statics, rig.Scene.Physics.BodyCount);
        Assert.True(cube.ActiveInScene);
        Assert.False(cube.IsDestroyed);
        Assert.Same(material, renderer.DrawMaterial);
        Assert.Equal(Color.White, material!.Color);
        Assert.Equal(Vector3.Zero, cube.Transform.Position);
        // The ray starts on the viewer's side and runs along +z through the origin, so a hit shows
        // that the cube's collider is still there.
        Assert.True(rig.Scene.Raycast(new Ray(new Vector3(0, 0, -10), Vector3.UnitZ), 100, out var hit));
        Assert.Same(cube, hit.SceneObject);
    }

    [Fact]
    public void Pieces_fall_under_gravity_and_come_to_rest_on_a_box_below()
    {
        using var rig = new ExplosionRig();
        // Off to the side so that the target box does not stand in the pieces' way down.
        var cube = rig.AddCube(new Vector3(0, 0, 0.8f));
        rig.AddFloor(top: -2f);
        rig.Board.Explode(cube.Transform, Red, 0);
        var pieces = rig.Pieces();

        rig.Run(1);
        var start = pieces.Select(p => p.Transform.Position.Y).ToArray();
        rig.Run(30);
        for (int i = 0; i < pieces.Count; i++) Assert.True(pieces[i].Transform.Position.Y < start[i] - 0.5f, $"piece {i} did not fall");

        // The run totals 1 + 30 + 80 = 111 frames, short of the two-second life, so the pieces
        // have time to settle but still exist.
        rig.Run(80);
        foreach (var p in pieces)
        {
            Assert.False(p.IsDestroyed);
            // Each vertex is turned by the piece's rotation before the minimum is taken, then the
            // height is added. Scale can be left out because pieces have scale one.
            float lowest = MeshOf(p).Vertices.Min(v => Vector3.Transform(v, p.Transform.Rotation).Y) + p.Transform.Position.Y;
            // On the floor, or on another piece that lies on it.
            Assert.InRange(lowest, -2.1f, -1.4f);
            Assert.True(p.GetRequiredComponent<Rigidbody>().Velocity.Length() < 0.5f, $"{p.Name} still moves at {p.GetRequiredComponent<Rigidbody>().Velocity}");
        }
    }

    [Fact]
    public void Each_effect_template_is_instanced_at_the_target_destroyed_in_the_same_frame_and_logged()
    {
        using var rig = new ExplosionRig();
        rig.Board.exploPrefab = EffectTemplates.CreateExplosionTemplate(rig.Scene);
        rig.Board.smokePrefab = EffectTemplates.CreateSmokeTemplate(rig.Scene);
        var cube = rig.AddCube(new Vector3(2.2f, 0, 0));
        rig.Run(3);

        rig.Board.Explode(cube.Transform, Red, 1);
        var effects = rig.Scene.Objects.Where(o => o.GetComponent<BurstEffect>() is not null).ToList();
        // The explosion object comes first in the scene, yet the log below has smoke at index 0,
        // because the log reads newest first.
        Assert.Equal(["exploPrefab", "smokePrefab"], effects.Select(e => e.Name));
        Assert.All(effects, e => Assert.Equal((new Vector3(2.2f, 0, 0), Quaternion.Identity), (e.Transform.Position, e.Transform.Rotation)));
        Assert.Equal(2, rig.Board.RecentBursts.Count);
        // The entry holds the kind, place, scene time, whether the blow-up was special (1 was
        // passed above) and the colour.
        Assert.Equal(new Burst(BurstKind.Smoke, new Vector3(2.2f, 0, 0), rig.Scene.Time.Time, true, Red), rig.Board.RecentBursts[0]);
        Assert.Equal(BurstKind.Explosion, rig.Board.RecentBursts[1].Kind);

        rig.Run(1);
        Assert.All(effects, e => Assert.True(e.IsDestroyed));

        // Without templates nothing is made and nothing is logged.
        rig.Board.exploPrefab = rig.Board.smokePrefab = null;
        rig.Board.Explode(cube.Transform, Red, 0);
        Assert.Equal(2, rig.Board.RecentBursts.Count);
    }

    [Fact]
    public void The_burst_log_keeps_the_newest_entries_once_full()
    {
        var log = new BurstLog();
        // Start times run from 0 to Capacity + 5. The six oldest, 0 to 5, are pushed out, so index
        // 0 holds Capacity + 5 and the last index holds 6, while Total still counts all that were
        // added.
        for (int i = 0; i < BurstLog.Capacity + 6; i++) log.Add(new Burst(BurstKind.Smoke, Vector3.Zero, i, false));

        Assert.Equal(BurstLog.Capacity, log.Count);
        Assert.Equal(BurstLog.Capacity + 6, log.Total);
        Assert.Equal(BurstLog.Capacity + 5, log[0].StartTime);
        Assert.Equal(6, log[BurstLog.Capacity - 1].StartTime);
        Assert.Throws<ArgumentOutOfRangeException>(() => log[BurstLog.Capacity]);
    }
}
