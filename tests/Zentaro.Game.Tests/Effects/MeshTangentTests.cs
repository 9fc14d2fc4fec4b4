using System.Numerics;
using Zentaro.Engine;

namespace Zentaro.Game.Tests.Effects;

[Collection("Game state")]
public sealed class MeshTangentTests
{
    // A quad in the xy plane whose u runs along +x and v along +y; only the normal's side changes.
    [Theory]
    [InlineData(-1f, -1f)]
    [InlineData(1f, 1f)]
    public void Tangents_follow_u_and_carry_the_handedness_of_the_texture_frame(float normalZ, float expectedW)
    {
        using var rig = new ExplosionRig();
        var n = new Vector3(0, 0, normalZ);
        var mesh = new Mesh
        {
            Vertices = [new(0, 0, 0), new(2, 0, 0), new(2, 1, 0), new(0, 1, 0)],
            Normals = [n, n, n, n],
            Uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };

        rig.Board.CalculateMeshTangents(mesh);

        Assert.All(mesh.Tangents, t => Assert.Equal(new Vector4(1, 0, 0, expectedW), t));
    }

    [Fact]
    public void A_tangent_off_the_normal_is_made_perpendicular_and_unit()
    {
        using var rig = new ExplosionRig();
        // Normals tilted against the face: the texture direction must be projected off them.
        var n = Vector3.Normalize(new Vector3(1, 0, -1));
        var mesh = new Mesh
        {
            Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)],
            Normals = [n * 3, n * 3, n * 3],
            Uv = [new(0, 0), new(1, 0), new(0, 1)],
            Triangles = [0, 1, 2],
        };

        rig.Board.CalculateMeshTangents(mesh);

        var expected = Vector3.Normalize(Vector3.UnitX - (n * Vector3.Dot(n, Vector3.UnitX)));
        Assert.All(mesh.Tangents, t => Assert.True(Vector3.Distance(expected, new Vector3(t.X, t.Y, t.Z)) < 1e-6f, t.ToString()));
    }
}
