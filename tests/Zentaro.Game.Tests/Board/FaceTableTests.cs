/*
 * Checks the table from rounded angles to front faces, and the cube mesh colours, against one
 * hand-written list of which face lies on which side of the cube. The expected faces come from
 * plain rotation matrices built here, not from the engine, so the table is tested independently. A
 * last test ties those matrices to the engine's own rotation, since an error in their order would
 * otherwise make the expected values wrong.
 */
using System.Numerics;
using Zentaro.Engine.Maths;
using Zentaro.Game.Board;
using Zentaro.Game.SceneParts;
using Face = Zentaro.Game.Board.DrawCubes.Face;

namespace Zentaro.Game.Tests.Board;

public sealed class FaceTableTests
{
    /// <summary>
    /// Directions are in the cube's own space, before any rotation. The table test and the mesh
    /// test both read this list, so the two must agree with each other as well.
    /// </summary>
    private static readonly (Vector3 Direction, Face Face)[] Colouring =
    [
        (-Vector3.UnitZ, Face.Blue), (Vector3.UnitZ, Face.Red), (Vector3.UnitX, Face.Magenta),
        (-Vector3.UnitX, Face.Cyan), (Vector3.UnitY, Face.Green), (-Vector3.UnitY, Face.Yellow),
    ];

    [Fact]
    public void Every_key_holds_the_face_its_rotation_turns_toward_the_camera()
    {
        // Four quarter angles on three axes give 4 * 4 * 4 = 64 keys, and the loops below visit
        // them all.
        var table = DrawCubes.NewFaceTable();
        Assert.Equal(64, table.Count);
        float[] quarter = [0, 90, 180, 270];
        foreach (float x in quarter)
        {
            foreach (float y in quarter)
            {
                foreach (float z in quarter)
                {
                    // M = Ry(y) · Rx(x) · Rz(z) with the textbook matrices, on column vectors.
                    var m = Mul(Mul(Ry(y), Rx(x)), Rz(z));
                    // Finds the side that the rotation carries to -Z, the side toward the camera.
                    // For (0, 90, 0) the matrix sends +X to (0, 0, -1), so Magenta is in front.
                    // Single also fails if no side or more than one arrives there.
                    var front = Colouring.Single(c => Apply(m, c.Direction) == new Vector3(0, 0, -1)).Face;
                    Assert.Equal(front, table[new Vector3(x, y, z)]);
                }
            }
        }

        // Blue and Red lie on the z axis, which the first turn, about z, leaves in place. They
        // reach the front only when x and y are both 0 or 180: 2 * 2 * 4 = 16 keys, 8 for each.
        // The other 48 split into 12 for each remaining face.
        Assert.Equal(8, table.Values.Count(f => f == Face.Blue));
        Assert.Equal(8, table.Values.Count(f => f == Face.Red));
        Assert.All(new[] { Face.Yellow, Face.Green, Face.Magenta, Face.Cyan }, f => Assert.Equal(12, table.Values.Count(v => v == f)));
    }

    /// <summary>
    /// The table does not wrap angles: 360 and -90 are missing although 0 and 270 are present, so a
    /// caller must bring angles into range before the lookup.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 360)]
    [InlineData(-90, 0, 0)]
    [InlineData(45, 0, 0)]
    public void Angles_outside_the_quarter_grid_are_not_keys(float x, float y, float z) =>
        Assert.False(DrawCubes.NewFaceTable().ContainsKey(new Vector3(x, y, z)));

    [Fact]
    public void The_cube_mesh_is_coloured_as_its_faces()
    {
        var mesh = CubeMesh.Create();
        Assert.Equal(12, mesh.TriangleCount);
        foreach (var (direction, face) in Colouring)
        {
            for (int i = 0; i < mesh.Vertices.Length; i++)
            {
                if (mesh.Normals[i] == direction) Assert.Equal(DrawCubes.FaceColor(face), mesh.Colors[i]);
            }
        }

        // Each triangle winds counter-clockwise seen from outside: its cross product points along its normal.
        for (int t = 0; t < mesh.Triangles.Length; t += 3)
        {
            var (a, b, c) = (mesh.Vertices[mesh.Triangles[t]], mesh.Vertices[mesh.Triangles[t + 1]], mesh.Vertices[mesh.Triangles[t + 2]]);
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), mesh.Normals[mesh.Triangles[t]]) > 0);
        }
    }

    private static float[,] Rx(float d) { float c = Cos(d), s = Sin(d); return new float[,] { { 1, 0, 0 }, { 0, c, -s }, { 0, s, c } }; }

    private static float[,] Ry(float d) { float c = Cos(d), s = Sin(d); return new float[,] { { c, 0, s }, { 0, 1, 0 }, { -s, 0, c } }; }

    private static float[,] Rz(float d) { float c = Cos(d), s = Sin(d); return new float[,] { { c, -s, 0 }, { s, c, 0 }, { 0, 0, 1 } }; }

    /// <summary>
    /// Rounding gives exact 0, 1 or -1, which the exact comparisons need, but it holds only for
    /// multiples of 90 degrees.
    /// </summary>
    private static float Cos(float d) => MathF.Round(MathF.Cos(d * MathF.PI / 180));

    private static float Sin(float d) => MathF.Round(MathF.Sin(d * MathF.PI / 180));

    /// <summary>
    /// On column vectors the product applies b first, then a.
    /// </summary>
    private static float[,] Mul(float[,] a, float[,] b)
    {
        var m = new float[3, 3];
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                for (int k = 0; k < 3; k++) m[i, j] += a[i, k] * b[k, j];
            }
        }

        return m;
    }

    private static Vector3 Apply(float[,] m, Vector3 v) => new(
        (m[0, 0] * v.X) + (m[0, 1] * v.Y) + (m[0, 2] * v.Z) + 0f,
        (m[1, 0] * v.X) + (m[1, 1] * v.Y) + (m[1, 2] * v.Z) + 0f,
        (m[2, 0] * v.X) + (m[2, 1] * v.Y) + (m[2, 2] * v.Z) + 0f);

    /// <summary>
    /// Here the order matters: turning +Z about x first gives (0, -1, 0), which the y turn leaves
    /// alone, while the other order would give (1, 0, 0).
    /// </summary>
    [Fact]
    public void The_textbook_matrices_agree_with_the_engine_rotation()
    {
        var m = Mul(Mul(Ry(90), Rx(90)), Rz(0));
        var engine = Vector3.Transform(Vector3.UnitZ, EulerAngles.ToQuaternion(new Vector3(90, 90, 0)));
        Assert.Equal(new Vector3(MathF.Round(engine.X) + 0f, MathF.Round(engine.Y) + 0f, MathF.Round(engine.Z) + 0f), Apply(m, Vector3.UnitZ));
    }
}
