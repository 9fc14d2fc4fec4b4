using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Mesh = Raylib_cs.Mesh;

namespace Zentaro.Desktop.Window;

/// <summary>
/// Draws every explosion piece of the frame in one call: their triangles are transformed on the CPU into one
/// shared dynamic mesh, which is updated in place each frame. One draw call per piece costs far more than the
/// transform in a software renderer.
/// </summary>
internal sealed class PieceBatch : IDisposable
{
    /// <summary>Triangles the shared mesh holds; enough for several full-board bursts at once.</summary>
    public const int MaxTriangles = 4 * 12 * 25 * 6;

    private readonly Vector3[] _positions = new Vector3[MaxTriangles * 3];
    private readonly Vector3[] _normals = new Vector3[MaxTriangles * 3];
    private readonly Color[] _colors = new Color[MaxTriangles * 3];
    private Mesh _mesh;
    private int _vertexCount;

    public PieceBatch()
    {
        _mesh = new Mesh(MaxTriangles * 3, MaxTriangles);
        _mesh.AllocVertices();
        _mesh.AllocNormals();
        _mesh.AllocColors();
        _mesh.AllocTexCoords();
        Raylib.UploadMesh(ref _mesh, true);
        // The GPU has its buffers now, and each frame's triangles go to them from the arrays above: Raylib's own
        // copies (about 0.8 MB) are never read again.
        unsafe
        {
            Raylib.MemFree(_mesh.Vertices);
            Raylib.MemFree(_mesh.Normals);
            Raylib.MemFree(_mesh.Colors);
            Raylib.MemFree(_mesh.TexCoords);
            _mesh.Vertices = _mesh.Normals = _mesh.TexCoords = null;
            _mesh.Colors = null;
        }
    }

    /// <summary>Pieces added in this frame.</summary>
    public int PieceCount { get; private set; }

    public void Begin()
    {
        _vertexCount = 0;
        PieceCount = 0;
    }

    /// <summary>
    /// How big a piece is drawn, as a share of its real size, <paramref name="age"/> seconds after it was made: whole
    /// while it still stands where its cube was, then within a fifth of a second a small shard, so that the cubes
    /// behind the flying pieces stay readable. Only the drawing shrinks; the body keeps its size.
    /// </summary>
    public static float DrawnScale(float age) => 1f - (0.82f * SmoothStep(0.02f, 0.2f, age));

    /// <summary>How opaque a piece is drawn <paramref name="age"/> seconds after it was made.</summary>
    public static float DrawnOpacity(float age) => 1f - (0.3f * SmoothStep(0.02f, 0.2f, age));

    /// <summary>
    /// Adds a piece's triangles, in Raylib's space, in its material colour times its vertex colours, drawn at the
    /// size and opacity of its <paramref name="age"/>.
    /// </summary>
    public void Add(Zentaro.Engine.Mesh mesh, in Matrix4x4 localToWorld, Zentaro.Engine.Color tint, float age)
    {
        var tri = mesh.Triangles;
        var verts = mesh.Vertices;
        if (_vertexCount + tri.Length > _positions.Length || verts.Length == 0) return;

        // Shrink about the piece's own centre, in its own space.
        var centre = Vector3.Zero;
        foreach (var v in verts) centre += v;
        centre /= verts.Length;
        float scale = DrawnScale(age);
        var m = Matrix4x4.CreateScale(scale, centre) * localToWorld * SceneSpace.Mirror;
        tint = tint with { A = tint.A * DrawnOpacity(age) };

        bool perVertex = mesh.Colors.Length == verts.Length;
        var flat = MeshCache.Convert(tint);
        for (int i = 0; i + 2 < tri.Length; i += 3)
        {
            var a = Vector3.Transform(verts[tri[i]], m);
            var b = Vector3.Transform(verts[tri[i + 1]], m);
            var c = Vector3.Transform(verts[tri[i + 2]], m);
            var n = Vector3.Cross(b - a, c - a);
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            int k = _vertexCount;
            _positions[k] = a;
            _positions[k + 1] = b;
            _positions[k + 2] = c;
            _normals[k] = _normals[k + 1] = _normals[k + 2] = n;
            if (perVertex)
            {
                _colors[k] = Multiply(mesh.Colors[tri[i]], tint);
                _colors[k + 1] = Multiply(mesh.Colors[tri[i + 1]], tint);
                _colors[k + 2] = Multiply(mesh.Colors[tri[i + 2]], tint);
            }
            else
            {
                _colors[k] = _colors[k + 1] = _colors[k + 2] = flat;
            }

            _vertexCount += 3;
        }

        PieceCount++;
    }

    /// <summary>Uploads this frame's triangles and draws them with one call.</summary>
    public void Draw(LitShader shader)
    {
        if (_vertexCount == 0) return;
        Raylib.UpdateMeshBuffer(_mesh, 0, (ReadOnlySpan<Vector3>)_positions.AsSpan(0, _vertexCount), 0);
        Raylib.UpdateMeshBuffer(_mesh, 2, (ReadOnlySpan<Vector3>)_normals.AsSpan(0, _vertexCount), 0);
        Raylib.UpdateMeshBuffer(_mesh, 3, (ReadOnlySpan<Color>)_colors.AsSpan(0, _vertexCount), 0);
        var mesh = _mesh;
        mesh.VertexCount = _vertexCount;
        mesh.TriangleCount = _vertexCount / 3;
        shader.SetSurface(0, unlit: false);
        shader.SetColor(Color.White);
        // Translucent over the board: blended, and leaving the depth buffer to the solids drawn before.
        Raylib.BeginBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        Raylib.DrawMesh(mesh, shader.Material, Matrix4x4.Identity);
        Rlgl.EnableDepthMask();
        Raylib.EndBlendMode();
    }

    private static float SmoothStep(float from, float to, float x)
    {
        float t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    private static Color Multiply(Zentaro.Engine.Color a, Zentaro.Engine.Color b) =>
        MeshCache.Convert(new Zentaro.Engine.Color(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A));

    public void Dispose() => Raylib.UnloadMesh(_mesh);
}
