using System.Numerics;
using Zentaro.Engine.Physics;

namespace Zentaro.Engine.Tests.Physics;

/// <summary>
/// Tetrahedra for the physics tests, shaped like the pieces of a burst: the twelve triangles of a unit cube centred
/// on its origin, each with an apex 0.3 behind its centre. The engine knows nothing of cubes; the tests only need
/// realistic convex bodies, so they keep their own copy of the shapes rather than the game's.
/// </summary>
internal static class CubeFragments
{
    /// <summary>How far behind a triangle's centre its apex lies.</summary>
    public const float ApexDepth = 0.3f;

    /// <summary>The twelve fragments, corners (a, b, c) = triangle, d = apex, in cube-local coordinates.</summary>
    public static readonly (Vector3 A, Vector3 B, Vector3 C, Vector3 D)[] UnitCube = Build();

    /// <summary>A 5 by 5 board of boxes and a burst of 300 fragments in front of it: the game's biggest load.</summary>
    public static List<PhysicsBody> FullBoardBurst(PhysicsWorld world)
    {
        var pieces = new List<PhysicsBody>();
        for (int k = 0; k < 25; k++)
        {
            var centre = new Vector3(((k % 5) - 2) * 1.1f, ((k / 5) - 2) * 1.1f, 0f);
            world.AddStaticBox(Vector3.One, centre, Quaternion.Identity, null);
            foreach (var (a, b, c, d) in UnitCube)
            {
                pieces.Add(world.AddDynamicTetrahedron(a, b, c, d, centre + new Vector3(0f, 0f, -0.8f), Quaternion.Identity, null));
            }
        }

        return pieces;
    }

    private static (Vector3, Vector3, Vector3, Vector3)[] Build()
    {
        var result = new List<(Vector3, Vector3, Vector3, Vector3)>(12);
        Vector3[] axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        for (int axis = 0; axis < 3; axis++)
        {
            Vector3 n0 = axes[axis], u = axes[(axis + 1) % 3], v = axes[(axis + 2) % 3];
            foreach (float sign in (ReadOnlySpan<float>)[1f, -1f])
            {
                Vector3 n = n0 * sign, c = n * 0.5f;
                Vector3 p00 = c - (u + v) * 0.5f, p10 = c + (u - v) * 0.5f;
                Vector3 p11 = c + (u + v) * 0.5f, p01 = c + (v - u) * 0.5f;
                foreach (var (a, b, t) in (ReadOnlySpan<(Vector3, Vector3, Vector3)>)[(p00, p10, p11), (p00, p11, p01)])
                {
                    Vector3 normal = Vector3.Normalize(Vector3.Cross(b - a, t - a));
                    // Wind every triangle outwards so that its normal points away from the cube.
                    (Vector3 b2, Vector3 t2) = Vector3.Dot(normal, n) > 0f ? (b, t) : (t, b);
                    Vector3 apex = (a + b2 + t2) / 3f - n * ApexDepth;
                    result.Add((a, b2, t2, apex));
                }
            }
        }

        return [.. result];
    }
}
