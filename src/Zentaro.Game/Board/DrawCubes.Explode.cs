using System.Buffers;
using System.Numerics;
using Zentaro.Engine;
using Zentaro.Game.Effects;

namespace Zentaro.Game.Board;

/// <summary>The fragment explosion: a cube shatters into one solid piece per mesh triangle.</summary>
public sealed partial class DrawCubes
{
    // What a piece carries: its mesh filter and renderer, rigid body, mesh collider and fader.
    private const int PieceComponents = 5;

    // Piece names repeat from one explosion to the next, so they are made once rather than per piece.
    private static string[] _pieceNames = [];

    /// <summary>
    /// The explosion flashes and smoke puffs of the latest blow-ups, newest first. The effect instances themselves
    /// are destroyed in the frame they are made; this is what the window draws them from.
    /// </summary>
    public BurstLog RecentBursts { get; } = new();

    /// <summary>The meshes of this board's destroyed pieces, which its new pieces take before any new mesh.</summary>
    public PieceMeshes PieceMeshes { get; } = new();

    /// <summary>The pieces this board's explosions made that are still flying: what the window draws them from.</summary>
    public PieceList Pieces { get; }

    private long _piecesDroppedInFrame = -1;

    /// <summary>
    /// Shatters <paramref name="target"/> into one physical piece per triangle of its mesh, all in
    /// <paramref name="BlowUpColor"/>, or each in a random palette colour when <paramref name="SpecialColor"/> is 1.
    /// The target itself is left as it is.
    /// </summary>
    public void Explode(Transform target, Color32 BlowUpColor, int SpecialColor)
    {
        var origin = target.Position;
        bool special = SpecialColor == 1;
        SpawnBurst(exploPrefab, BurstKind.Explosion, origin, special, BlowUpColor);
        SpawnBurst(smokePrefab, BurstKind.Smoke, origin, special, BlowUpColor);

        // The pieces destroyed since the last explosion hand their meshes to this one's. Objects are destroyed only
        // at the end of a frame, so once a frame is enough however many cubes burst in it.
        if (_piecesDroppedInFrame != Scene.Time.FrameCount)
        {
            _piecesDroppedInFrame = Scene.Time.FrameCount;
            Pieces.DropDestroyed();
        }

        var owner = target.SceneObject;
        var mesh = owner.GetRequiredComponent<MeshHolder>().Mesh
            ?? throw new InvalidOperationException($"'{owner.Name}' has no mesh to shatter.");
        var renderer = owner.GetRequiredComponent<Renderer>();
        // The material as it is drawn now; reading it must not give the target a copy of its own.
        var mat = renderer.DrawMaterial ?? throw new InvalidOperationException($"'{owner.Name}' has no material.");

        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var triangles = mesh.Triangles;
        var uvs = mesh.Uv;

        // The same for every triangle of one call.
        var (min, max) = renderer.WorldBounds;
        var size = max - min;
        float extrudeSize = FragmentRecipe.ApexDistance(size);
        var pos = origin + FragmentRecipe.Offset;
        var colour = BlowUpColor.ToColor();

        for (int k = 0; 3 * k < triangles.Length; k++)
        {
            int a = triangles[3 * k], b = triangles[(3 * k) + 1], c = triangles[(3 * k) + 2];
            var faceNormal = FragmentRecipe.FaceNormal(normals[a], normals[b], normals[c]);
            CreateMeshPiece(extrudeSize, pos, mat, k, faceNormal, vertices[a], vertices[b], vertices[c],
                uvs[a], uvs[b], uvs[c], colour, SpecialColor);
        }
    }

    /// <summary>
    /// Builds one piece: the triangle (v1, v2, v3) as its front face and an apex <paramref name="extrudeSize"/>
    /// behind the triangle's centre, with its own mesh, material copy, rigid body, convex collider and fader.
    /// </summary>
    public void CreateMeshPiece(float extrudeSize, Vector3 pos, Material mat, int index, Vector3 faceNormal,
        Vector3 v1, Vector3 v2, Vector3 v3, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color BlowUpColor, int SpecialColor)
    {
        var colour = SpecialColor == 1 ? FragmentPalette.At(Scene.Random.Range(0, FragmentPalette.Count)) : BlowUpColor;

        var piece = Scene.CreateObject(PieceName(index), PieceComponents);
        Stats.PiecesCreated++;
        var m = PieceMeshes.Take();
        piece.AddComponent(new MeshHolder { Mesh = m });
        var renderer = piece.AddComponent(new Renderer { AssignedMaterial = mat });
        piece.Transform.Position = pos;
        renderer.Material.Color = colour;

        var apex = FragmentRecipe.Apex(v1, v2, v3, faceNormal, extrudeSize);
        m.Vertices = Filled(m.Vertices, [v1, v2, v3, v1, v2, apex, v1, v3, apex, v2, v3, apex]);
        m.Uv = Filled(m.Uv, [uv1, uv2, uv3, uv1, uv2, uv3, uv1, uv3, uv3, uv1, uv2, uv1]);
        m.Triangles = Filled(m.Triangles, [0, 1, 2, 5, 4, 3, 6, 7, 8, 11, 10, 9]);
        m.RecalculateBounds();
        m.RecalculateNormals();
        CalculateMeshTangents(m);

        piece.AddComponent(new Rigidbody());
        piece.AddComponent(new MeshCollider { SharedMesh = m, Convex = true });
        Pieces.Add(piece.AddComponent(new MeshFader()));
    }

    /// <summary>
    /// Per-vertex tangents from the texture-space directions of the triangles (Lengyel's accumulation), made
    /// perpendicular to the normals, with the handedness of the texture frame in w.
    /// </summary>
    public void CalculateMeshTangents(Mesh mesh)
    {
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var uv = mesh.Uv;
        var triangles = mesh.Triangles;
        int n = vertices.Length;

        // Pieces have 12 vertices; only unusually large meshes need pooled scratch space.
        Vector3[]? rented = null;
        Span<Vector3> scratch = n <= 128
            ? stackalloc Vector3[2 * n]
            : (rented = ArrayPool<Vector3>.Shared.Rent(2 * n)).AsSpan(0, 2 * n);
        scratch.Clear();
        var tan1 = scratch[..n];
        var tan2 = scratch[n..];

        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int i1 = triangles[t], i2 = triangles[t + 1], i3 = triangles[t + 2];
            Vector3 p1 = vertices[i1], p2 = vertices[i2], p3 = vertices[i3];
            Vector2 w1 = uv[i1], w2 = uv[i2], w3 = uv[i3];

            float x1 = p2.X - p1.X, x2 = p3.X - p1.X;
            float y1 = p2.Y - p1.Y, y2 = p3.Y - p1.Y;
            float z1 = p2.Z - p1.Z, z2 = p3.Z - p1.Z;
            float s1 = w2.X - w1.X, s2 = w3.X - w1.X;
            float t1 = w2.Y - w1.Y, t2 = w3.Y - w1.Y;

            // Unbounded for a triangle with no texture-space area; the per-vertex step below copes with that.
            float r = 1f / ((s1 * t2) - (s2 * t1));
            var sdir = new Vector3(((t2 * x1) - (t1 * x2)) * r, ((t2 * y1) - (t1 * y2)) * r, ((t2 * z1) - (t1 * z2)) * r);
            var tdir = new Vector3(((s1 * x2) - (s2 * x1)) * r, ((s1 * y2) - (s2 * y1)) * r, ((s1 * z2) - (s2 * z1)) * r);

            tan1[i1] += sdir;
            tan1[i2] += sdir;
            tan1[i3] += sdir;
            tan2[i1] += tdir;
            tan2[i2] += tdir;
            tan2[i3] += tdir;
        }

        // Every entry is written below, so a mesh that already has tangents for as many vertices keeps its array.
        var tangents = mesh.Tangents.Length == n ? mesh.Tangents : new Vector4[n];
        for (int i = 0; i < n; i++)
        {
            var normal = i < normals.Length ? normals[i] : Vector3.Zero;
            float normalLength = normal.Length();
            normal = normalLength > 0f && float.IsFinite(normalLength) ? normal / normalLength : Vector3.Zero;

            var tangent = tan1[i] - (normal * Vector3.Dot(normal, tan1[i]));
            float length = tangent.Length();
            if (length > 1e-20f && float.IsFinite(length))
            {
                tangent /= length;
            }
            else
            {
                // No usable texture direction (the degenerate side faces of a piece, or a zero sum): any unit
                // vector perpendicular to the normal keeps shading finite. We take the one nearest the x axis.
                tangent = AnyPerpendicular(normal);
            }

            // NaN from an unbounded tan2 compares false, which gives +1.
            float w = Vector3.Dot(Vector3.Cross(normal, tangent), tan2[i]) < 0f ? -1f : 1f;
            tangents[i] = new Vector4(tangent, w);
        }

        if (rented is not null) ArrayPool<Vector3>.Shared.Return(rented);
        mesh.Tangents = tangents;
        mesh.MarkChanged();
    }

    /// <summary><paramref name="values"/> in <paramref name="array"/> when it has their length (a reused piece mesh), else in a new array.</summary>
    private static T[] Filled<T>(T[] array, ReadOnlySpan<T> values)
    {
        if (array.Length != values.Length) array = new T[values.Length];
        values.CopyTo(array);
        return array;
    }

    /// <summary>A unit vector perpendicular to <paramref name="normal"/> (the x axis when the normal is zero).</summary>
    private static Vector3 AnyPerpendicular(Vector3 normal)
    {
        if (normal == Vector3.Zero) return Vector3.UnitX;
        // Project the world axis least aligned with the normal, so the result never comes out near zero.
        var axis = MathF.Abs(normal.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
        return Vector3.Normalize(axis - (normal * Vector3.Dot(normal, axis)));
    }

    private void SpawnBurst(SceneObject? template, BurstKind kind, Vector3 position, bool special, Color32 colour)
    {
        if (template is null) return;
        var instance = Scene.Clone(template, position, Quaternion.Identity);
        double now = Scene.Time.Time;
        if (instance.GetComponent<BurstEffect>() is { } marker)
        {
            marker.Kind = kind;
            marker.Position = position;
            marker.StartTime = now;
        }

        // The instance only marks the moment; the window draws the effect from the log after it is gone.
        Scene.Destroy(instance);
        RecentBursts.Add(new Burst(kind, position, now, special, colour));
    }

    private static string PieceName(int index)
    {
        if (index >= 1024) return "piece_" + index;
        var names = _pieceNames;
        if (index >= names.Length)
        {
            int grown = Math.Max(64, names.Length * 2);
            while (grown <= index) grown *= 2;
            var bigger = new string[Math.Min(grown, 1024)];
            names.CopyTo(bigger, 0);
            _pieceNames = names = bigger;
        }

        return names[index] ??= "piece_" + index;
    }
}
