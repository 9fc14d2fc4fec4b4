/*
 * Owns the GPU buffers behind the meshes it returns: callers draw with them but must not unload
 * them. Get serves a stored entry while its version matches and otherwise frees it and uploads
 * anew, so a mesh returned earlier may no longer be valid after a later Get, Sweep or Dispose. All
 * of these call Raylib's GPU functions and need its window to be open.
 */
using System.Numerics;
using Raylib_cs;
using EngineMesh = Zentaro.Engine.Mesh;

namespace Zentaro.Desktop.Window;

/// <summary>GPU copies of the scene's meshes, uploaded on first use and again whenever a mesh's version changes.</summary>
internal sealed class MeshCache : IDisposable
{
    /// <summary>
    /// Keyed by object identity, so two meshes with equal contents have an entry each.
    /// </summary>
    private readonly Dictionary<EngineMesh, (Mesh Gpu, int Version, bool Opaque)> _meshes = new(ReferenceEqualityComparer.Instance);

    /// <summary>The uploaded mesh, or null for a mesh that has nothing to draw.</summary>
    public Mesh? Get(EngineMesh mesh) => Get(mesh, out _);

    /// <summary>
    /// The uploaded mesh, or null for a mesh that has nothing to draw; <paramref name="opaque"/> tells whether every
    /// vertex colour of it is fully opaque.
    /// </summary>
    public Mesh? Get(EngineMesh mesh, out bool opaque)
    {
        if (_meshes.TryGetValue(mesh, out var entry))
        {
            opaque = entry.Opaque;
            if (entry.Version == mesh.Version) return entry.Gpu;
            Raylib.UnloadMesh(entry.Gpu);
            _meshes.Remove(mesh);
        }

        opaque = false;
        // Indices are uploaded as 16-bit numbers, which limits the vertex count. A refusal isn't
        // stored, so the mesh is tested again on the next call.
        if (mesh.Vertices.Length == 0 || mesh.Triangles.Length < 3 || mesh.Vertices.Length > ushort.MaxValue) return null;
        var gpu = Upload(mesh);
        // Upload paints a mesh without one colour per vertex white, hence opaque. Alpha is tested
        // after conversion to bytes, as the GPU gets it.
        opaque = mesh.Colors.Length != mesh.Vertices.Length || Array.TrueForAll(mesh.Colors, static c => Convert(c).A == 255);
        _meshes[mesh] = (gpu, mesh.Version, opaque);
        return gpu;
    }

    /// <summary>Forgets meshes no longer in use (for example those of destroyed pieces).</summary>
    public void Sweep(HashSet<EngineMesh> used)
    {
        // Collected first so that entries aren't removed during the enumeration; the list is
        // created only once something is gone.
        List<EngineMesh>? gone = null;
        foreach (var m in _meshes.Keys)
        {
            if (!used.Contains(m)) (gone ??= []).Add(m);
        }

        if (gone is null) return;
        foreach (var m in gone)
        {
            Raylib.UnloadMesh(_meshes[m].Gpu);
            _meshes.Remove(m);
        }
    }

    private static Mesh Upload(EngineMesh source)
    {
        int n = source.Vertices.Length;
        // Whole triangles only: 8 indices give 2 triangles, and the last 2 indices are left out.
        var mesh = new Mesh(n, source.Triangles.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        // These are views of the native memory allocated above, so the allocations must come
        // first.
        var v = mesh.VerticesAs<Vector3>();
        var nr = mesh.NormalsAs<Vector3>();
        var c = mesh.ColorsAs<Color>();
        var uv = mesh.TexCoordsAs<Vector2>();
        var idx = mesh.IndicesAs<ushort>();

        Vector3[] normals = source.Normals.Length == n ? source.Normals : ComputeNormals(source);
        for (int i = 0; i < n; i++)
        {
            v[i] = source.Vertices[i];
            nr[i] = normals[i];
            uv[i] = source.Uv.Length == n ? source.Uv[i] : Vector2.Zero;
            c[i] = source.Colors.Length == n ? Convert(source.Colors[i]) : Raylib_cs.Color.White;
        }

        for (int i = 0; i < mesh.TriangleCount * 3; i++) idx[i] = (ushort)source.Triangles[i];
        // Fills in the GPU ids through the ref, so the struct is returned only after this.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static Vector3[] ComputeNormals(EngineMesh source)
    {
        var normals = new Vector3[source.Vertices.Length];
        var t = source.Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var a = source.Vertices[t[i]];
            // The cross product's length grows with the triangle's area, so larger triangles weigh
            // more in a shared vertex's normal.
            var nrm = Vector3.Cross(source.Vertices[t[i + 1]] - a, source.Vertices[t[i + 2]] - a);
            normals[t[i]] += nrm;
            normals[t[i + 1]] += nrm;
            normals[t[i + 2]] += nrm;
        }

        for (int i = 0; i < normals.Length; i++)
        {
            // A vertex with a zero sum, such as one in no triangle, points up, since normalizing
            // it would give NaN.
            normals[i] = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        }

        return normals;
    }

    public static Color Convert(Zentaro.Engine.Color color)
    {
        var c = color.ToColor32();
        return new Color(c.R, c.G, c.B, c.A);
    }

    public void Dispose()
    {
        // Must run before the window closes; clearing afterwards keeps a second call from
        // unloading the same meshes again.
        foreach (var (gpu, _, _) in _meshes.Values) Raylib.UnloadMesh(gpu);
        _meshes.Clear();
    }
}
