using System.Numerics;
using Zentaro.Engine;

namespace Zentaro.Game.Effects;

/// <summary>
/// Collects coloured triangles for the small token meshes. Every triangle is wound so that
/// cross(b − a, c − a) points along its outward normal, the convention the rest of the game's meshes follow.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uv = [];
    private readonly List<Color> _colors = [];
    private readonly List<int> _triangles = [];

    /// <summary>A flat triangle facing <paramref name="outward"/>; a degenerate one is skipped.</summary>
    public void Flat(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(n, outward) < 0f) (b, c) = (c, b);
        var unit = Vector3.Normalize(outward);
        Add(a, unit, Vector2.Zero, color);
        Add(b, unit, Vector2.UnitX, color);
        Add(c, unit, Vector2.UnitY, color);
    }

    /// <summary>A flat quad (a, b, c, d in order around its edge) facing <paramref name="outward"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color color)
    {
        Flat(a, b, c, outward, color);
        Flat(a, c, d, outward, color);
    }

    /// <summary>A smooth triangle whose corners carry their own normals, uvs and colours.</summary>
    public void Smooth(
        (Vector3 P, Vector3 N, Vector2 Uv, Color C) a,
        (Vector3 P, Vector3 N, Vector2 Uv, Color C) b,
        (Vector3 P, Vector3 N, Vector2 Uv, Color C) c)
    {
        var n = Vector3.Cross(b.P - a.P, c.P - a.P);
        if (n.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(n, a.N + b.N + c.N) < 0f) (b, c) = (c, b);
        Add(a.P, a.N, a.Uv, a.C);
        Add(b.P, b.N, b.Uv, b.C);
        Add(c.P, c.N, c.Uv, c.C);
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh
        {
            Name = name,
            Vertices = [.. _vertices],
            Normals = [.. _normals],
            Uv = [.. _uv],
            Colors = [.. _colors],
            Triangles = [.. _triangles],
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    private void Add(Vector3 p, Vector3 n, Vector2 uv, Color c)
    {
        _triangles.Add(_vertices.Count);
        _vertices.Add(p);
        _normals.Add(n);
        _uv.Add(uv);
        _colors.Add(c);
    }
}
