/*
 * Checks that a burst built on meshes left by dead pieces matches the same burst built on new
 * ones. One rig explodes a plainly placed cube twice to get the expected meshes. A second rig
 * first bursts a cube of another pose and size, runs until those pieces are destroyed, and then
 * repeats the plain bursts. Results are compared by index, so both rigs must list their pieces in
 * the same order.
 */
using System.Numerics;
using Zentaro.Engine;
using static Zentaro.Game.Tests.Effects.ExplosionRig;

namespace Zentaro.Game.Tests.Effects;

[Collection("Game state")]
public sealed class PieceMeshesTests
{
    private static readonly Color32 Red = new(255, 0, 0, 255);

    // A burst made on the meshes of a larger, turned cube's dead pieces must come out exactly as on new meshes:
    // every array is written again in full, normals and tangents included, and the dead pieces let go of them.
    [Fact]
    public void Pieces_made_on_the_meshes_of_dead_pieces_equal_pieces_made_on_new_meshes()
    {
        using var fresh = new ExplosionRig();
        var freshCube = fresh.AddCube(new Vector3(1, 2, 0));
        fresh.Board.Explode(freshCube.Transform, Red, 0);
        fresh.Board.Explode(freshCube.Transform, Red, 0);
        var expected = fresh.Pieces();

        using var reused = new ExplosionRig();
        var first = reused.AddCube(new Vector3(-3, 0, 1), Quaternion.CreateFromYawPitchRoll(0.3f, 0.7f, 0.1f), new Vector3(2, 1, 0.5f));
        reused.Board.Explode(first.Transform, Red, 1);
        var dead = reused.Pieces();
        // The meshes are noted while the pieces still hold them, because a reused mesh is gone
        // from its old holder later. This list runs parallel to dead, which the index lookup at
        // the end relies on.
        var deadMeshes = dead.Select(MeshOf).ToList();
        reused.Run(130);
        Assert.All(dead, p => Assert.True(p.IsDestroyed));

        var cube = reused.AddCube(new Vector3(1, 2, 0));
        reused.Board.Explode(cube.Transform, Red, 0);
        reused.Board.Explode(cube.Transform, Red, 0);
        var actual = reused.Pieces();

        Assert.Equal(expected.Count, actual.Count);
        for (int k = 0; k < actual.Count; k++)
        {
            Mesh want = MeshOf(expected[k]), got = MeshOf(actual[k]);
            Assert.Equal(want.Vertices, got.Vertices);
            Assert.Equal(want.Uv, got.Uv);
            Assert.Equal(want.Triangles, got.Triangles);
            Assert.Equal(want.Normals, got.Normals);
            Assert.Equal(want.Tangents, got.Tangents);
            Assert.Equal(want.Colors, got.Colors);
            Assert.Equal(want.Bounds, got.Bounds);
            Assert.Same(got, actual[k].GetRequiredComponent<MeshCollider>().SharedMesh);
        }

        // Without at least one old mesh among the new pieces, the comparison above would say
        // nothing about reuse. The distinct count then shows that no mesh was handed to two
        // pieces.
        var taken = actual.Select(MeshOf).Where(m => deadMeshes.Contains(m)).ToList();
        Assert.NotEmpty(taken);
        Assert.Equal(taken.Count, taken.Distinct().Count());
        foreach (var piece in dead.Where(p => taken.Contains(deadMeshes[dead.IndexOf(p)])))
        {
            Assert.Null(piece.GetRequiredComponent<MeshHolder>().Mesh);
            Assert.Null(piece.GetRequiredComponent<MeshCollider>().SharedMesh);
        }
    }
}
