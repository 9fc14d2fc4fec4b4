using System.Numerics;
using Zentaro.Engine;

namespace Zentaro.Game.Effects;

/// <summary>
/// How a cube shatters: one piece per triangle of its mesh, the triangle as the piece's front face and an apex
/// behind the triangle's centre, at <see cref="ApexDepth"/> of the cube's mean size; the pieces start at
/// <see cref="Offset"/> from the cube's centre, between the cube and the camera. The explosion, the start-up
/// warm-up and the physics benchmark all build their pieces from here, so they put the same load on the physics.
/// </summary>
public static class FragmentRecipe
{
    /// <summary>How far behind its triangle's centre a piece's apex lies, as a share of the cube's mean size.</summary>
    public const float ApexDepth = 0.3f;

    /// <summary>
    /// Where the pieces start, from the cube's centre: towards the camera, so they fly out in front of the board.
    /// They still overlap their own cube a little, which the physics resolves in its first steps.
    /// </summary>
    public static readonly Vector3 Offset = new(0f, 0f, -0.8f);

    /// <summary>The apex distance for a cube whose world bounds have <paramref name="size"/>.</summary>
    public static float ApexDistance(Vector3 size) => (size.X + size.Y + size.Z) / 3f * ApexDepth;

    /// <summary>The outward normal of a triangle, from its three vertex normals.</summary>
    public static Vector3 FaceNormal(Vector3 n1, Vector3 n2, Vector3 n3) => Vector3.Normalize(n1 + n2 + n3);

    /// <summary>The apex of the piece whose front face is (v1, v2, v3).</summary>
    public static Vector3 Apex(Vector3 v1, Vector3 v2, Vector3 v3, Vector3 faceNormal, float apexDistance) =>
        ((v1 + v2 + v3) / 3f) - (faceNormal * apexDistance);

    /// <summary>
    /// The pieces of <paramref name="mesh"/> as tetrahedra in the mesh's own coordinates: corners A, B, C are the
    /// triangle and D is the apex. For the warm-up and the benchmark, which simulate pieces without scene objects.
    /// </summary>
    public static (Vector3 A, Vector3 B, Vector3 C, Vector3 D)[] Tetrahedra(Mesh mesh, float apexDistance)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var triangles = mesh.Triangles;
        var result = new (Vector3, Vector3, Vector3, Vector3)[triangles.Length / 3];
        for (int k = 0; k < result.Length; k++)
        {
            int a = triangles[3 * k], b = triangles[(3 * k) + 1], c = triangles[(3 * k) + 2];
            var normal = FaceNormal(normals[a], normals[b], normals[c]);
            result[k] = (vertices[a], vertices[b], vertices[c], Apex(vertices[a], vertices[b], vertices[c], normal, apexDistance));
        }

        return result;
    }
}
