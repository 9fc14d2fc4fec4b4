using System.Numerics;
using Zentaro.Engine;

using Zentaro.Game.Board;

namespace Zentaro.Game.SceneParts;

/// <summary>The board cube: edge 1, four vertices and two triangles per face, each face in its colour.</summary>
public static class CubeMesh
{
    /// <summary>A new cube mesh (24 vertices, 12 triangles) coloured Blue at −z, Red at +z, Magenta at +x,
    /// Cyan at −x, Green at +y and Yellow at −y.</summary>
    public static Mesh Create()
    {
        (Vector3 Normal, DrawCubes.Face Face)[] faces =
        [
            (-Vector3.UnitZ, DrawCubes.Face.Blue),
            (Vector3.UnitZ, DrawCubes.Face.Red),
            (Vector3.UnitX, DrawCubes.Face.Magenta),
            (-Vector3.UnitX, DrawCubes.Face.Cyan),
            (Vector3.UnitY, DrawCubes.Face.Green),
            (-Vector3.UnitY, DrawCubes.Face.Yellow),
        ];
        var vertices = new Vector3[24];
        var normals = new Vector3[24];
        var uv = new Vector2[24];
        var colours = new Color[24];
        var triangles = new int[36];
        for (int f = 0; f < 6; f++)
        {
            var n = faces[f].Normal;
            // Two axes in the face plane with u × v = n, so the triangles wind counter-clockwise seen from outside.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX * MathF.Sign(n.Y) : Vector3.Cross(Vector3.UnitY, n);
            var v = Vector3.Cross(n, u);
            var centre = n * 0.5f;
            Vector2[] corners = [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)];
            for (int k = 0; k < 4; k++)
            {
                int i = (4 * f) + k;
                vertices[i] = centre + (u * (corners[k].X * 0.5f)) + (v * (corners[k].Y * 0.5f));
                normals[i] = n;
                uv[i] = new Vector2((corners[k].X + 1) / 2, (corners[k].Y + 1) / 2);
                colours[i] = DrawCubes.FaceColor(faces[f].Face);
            }

            int b = 4 * f;
            ReadOnlySpan<int> quad = [b, b + 1, b + 2, b, b + 2, b + 3];
            quad.CopyTo(triangles.AsSpan(6 * f));
        }

        var mesh = new Mesh { Name = "BoardCube", IsClosed = true, Vertices = vertices, Normals = normals, Uv = uv, Colors = colours, Triangles = triangles };
        mesh.RecalculateBounds();
        return mesh;
    }
}
