using System.Numerics;

namespace Zentaro.Engine;

/// <summary>Triangles with per-vertex positions, normals, texture coordinates, tangents and optional colours.</summary>
public sealed class Mesh
{
    public string Name { get; set; } = "";

    public Vector3[] Vertices { get; set; } = [];

    public Vector3[] Normals { get; set; } = [];

    public Vector2[] Uv { get; set; } = [];

    public Vector4[] Tangents { get; set; } = [];

    /// <summary>Per-vertex colours; empty means the material's colour everywhere.</summary>
    public Color[] Colors { get; set; } = [];

    /// <summary>
    /// Whether the triangles enclose a solid, each wound counter-clockwise seen from outside (Cross(b − a, c − a)
    /// points out): from outside, a triangle turned away is always behind one turned towards the viewer, so a
    /// renderer may leave the turned-away ones out.
    /// </summary>
    public bool IsClosed { get; set; }

    /// <summary>Three indices per triangle.</summary>
    public int[] Triangles { get; set; } = [];

    /// <summary>Bounds of the vertices in the mesh's own coordinates.</summary>
    public (Vector3 Min, Vector3 Max) Bounds { get; private set; }

    /// <summary>Changed by every edit, so a renderer can tell when to upload the mesh again.</summary>
    public int Version { get; private set; }

    public int TriangleCount => Triangles.Length / 3;

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0)
        {
            Bounds = default;
            return;
        }

        Vector3 min = Vertices[0], max = Vertices[0];
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        Bounds = (min, max);
        Version++;
    }

    /// <summary>
    /// Vertex normals as the normalised sum of the normals of the triangles that use each vertex; written into the
    /// mesh's normals array when it has one entry per vertex already (a mesh made again with as many vertices).
    /// </summary>
    public void RecalculateNormals()
    {
        var normals = Normals.Length == Vertices.Length ? Normals : new Vector3[Vertices.Length];
        Array.Clear(normals);
        for (int t = 0; t + 2 < Triangles.Length; t += 3)
        {
            int a = Triangles[t], b = Triangles[t + 1], c = Triangles[t + 2];
            var n = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }

        for (int i = 0; i < normals.Length; i++)
        {
            normals[i] = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : Vector3.Zero;
        }

        Normals = normals;
        Version++;
    }

    /// <summary>Marks the mesh as edited after its arrays were changed in place.</summary>
    public void MarkChanged() => Version++;
}
