/*
 * Starts from the 20 faces of an icosahedron, splits each into four with the new points pushed out
 * to radius 1, then writes the triangles out one by one. Triangles share no vertices, so each
 * keeps a single normal and colour and the facets stay visible.
 */
using System.Numerics;
using Zentaro.Engine;

namespace Zentaro.Game.SceneParts;

/// <summary>The far background: a large faceted sphere in deep blues that turns slowly behind the board.</summary>
public static class FarBackgroundMesh
{
    /// <summary>A unit icosphere (one subdivision, 80 flat faces), each face its own shade.</summary>
    public static Mesh Create()
    {
        // The golden ratio, about 1.618; with it the twelve corners below are equally spaced. They
        // lie about 1.9 from the centre, hence the Normalize calls in the loop.
        float t = (1 + MathF.Sqrt(5)) / 2;
        Vector3[] corners =
        [
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        ];
        // Three indices into corners per face, so the order of corners must not change alone.
        int[] faces =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        var triangles = new List<(Vector3 A, Vector3 B, Vector3 C)>();
        for (int f = 0; f < faces.Length; f += 3)
        {
            var a = Vector3.Normalize(corners[faces[f]]);
            var b = Vector3.Normalize(corners[faces[f + 1]]);
            var c = Vector3.Normalize(corners[faces[f + 2]]);
            // An edge's midpoint lies inside the sphere until normalised. Neighbouring faces
            // compute the same point for their shared edge, which leaves no gaps.
            var ab = Vector3.Normalize(a + b);
            var bc = Vector3.Normalize(b + c);
            var ca = Vector3.Normalize(c + a);
            triangles.AddRange([(a, ab, ca), (b, bc, ab), (c, ca, bc), (ab, bc, ca)]);
        }

        // The fixed seed repeats the same shades on each call.
        var random = new Random(20201);
        int n = triangles.Count * 3;
        var vertices = new Vector3[n];
        var normals = new Vector3[n];
        var colours = new Color[n];
        var indices = new int[n];
        for (int i = 0; i < triangles.Count; i++)
        {
            var (a, b, c) = triangles[i];
            // Wound so that the faces point outward.
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), a + b + c) < 0) (b, c) = (c, b);
            // Taken after the swap, so it points outward too.
            var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            // From 0.10 to about 0.22, which makes blue about 0.22 to 0.48.
            float shade = 0.10f + (0.12f * (float)random.NextDouble());
            var colour = new Color(shade * 0.7f, shade * 0.8f, shade * 2.2f, 1);
            for (int k = 0; k < 3; k++)
            {
                int v = (3 * i) + k;
                vertices[v] = k == 0 ? a : k == 1 ? b : c;
                normals[v] = normal;
                colours[v] = colour;
                indices[v] = v;
            }
        }

        var mesh = new Mesh { Name = "FarBackground", IsClosed = true, Vertices = vertices, Normals = normals, Colors = colours, Triangles = indices };
        mesh.RecalculateBounds();
        return mesh;
    }
}
