/*
 * Checks the tetrahedron collision shape against references that avoid its own formulas: mass,
 * centre of mass and inertia against random sampling, the support point and bounding box against
 * the four corners themselves, and the constructor against corners lying in one plane. MonteCarlo
 * supplies the sampled reference and relies on Face for its inside test, while J and V carry
 * vectors between System.Numerics and Jitter2. Seeds are fixed, so a run repeats the same samples
 * and directions.
 */
using System.Numerics;
using Jitter2.LinearMath;
using Zentaro.Engine.Physics;

namespace Zentaro.Engine.Tests.Physics;

public class TetrahedronShapeTests
{
    public static TheoryData<int> Fragments => [0, 3, 7, 11];

    [Theory]
    [MemberData(nameof(Fragments))]
    public void Mass_centre_and_inertia_match_a_Monte_Carlo_integration(int fragment)
    {
        // A cube fragment is far from its frame's origin, so this also checks the origin-relative inertia.
        var (a, b, c, d) = CubeFragments.UnitCube[fragment];
        var shape = new TetrahedronShape(J(a), J(b), J(c), J(d));
        shape.CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass);

        // The fragment index doubles as the seed, so each case draws its own repeatable points.
        var (refMass, refCom, refInertia) = MonteCarlo(a, b, c, d, samples: 600_000, seed: fragment);

        Assert.Equal(refMass, mass, refMass * 0.02);
        Assert.True(Vector3.Distance(refCom, V(com)) < 0.005f, $"com {V(com)} vs {refCom}");
        // Products of inertia can be close to zero, where an error relative to the entry itself
        // would mean nothing, so all six entries are held to 1% of the trace.
        float scale = refInertia.M11 + refInertia.M22 + refInertia.M33;
        float[] expected = [refInertia.M11, refInertia.M22, refInertia.M33, refInertia.M12, refInertia.M13, refInertia.M23];
        float[] actual = [inertia.M11, inertia.M22, inertia.M33, inertia.M12, inertia.M13, inertia.M23];
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.True(MathF.Abs(expected[i] - actual[i]) < scale * 0.01f, $"inertia[{i}] {actual[i]} vs {expected[i]}");
        }
    }

    [Fact]
    public void Support_map_and_bounds_are_those_of_the_four_corners()
    {
        var (a, b, c, d) = CubeFragments.UnitCube[5];
        Vector3[] corners = [a, b, c, d];
        var shape = new TetrahedronShape(J(a), J(b), J(c), J(d));
        var random = new Random(7);
        for (int i = 0; i < 200; i++)
        {
            var dir = new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f);
            shape.SupportMap(J(dir), out JVector support);
            // Two corners can tie for a direction, so the distance reached along it is compared,
            // not which corner was returned.
            float best = corners.Max(p => Vector3.Dot(p, dir));
            Assert.Equal(best, Vector3.Dot(V(support), dir), 1e-5);
        }

        Quaternion q = Quaternion.CreateFromYawPitchRoll(0.4f, 1.1f, -0.3f);
        var position = new Vector3(3f, -2f, 1f);
        shape.CalculateBoundingBox(JitterConvert.ToJitter(q), J(position), out JBoundingBox box);
        // Corners are rotated about the frame's origin first and moved afterwards; the other order
        // would swing the position round as well.
        Vector3[] world = [.. corners.Select(p => Vector3.Transform(p, q) + position)];
        AssertClose(world.Aggregate(Vector3.Min), V(box.Min));
        AssertClose(world.Aggregate(Vector3.Max), V(box.Max));
    }

    [Fact]
    public void Flat_corners_are_rejected()
    {
        // All four corners have z = 0, so they enclose no volume.
        Assert.Throws<ArgumentException>(() => new TetrahedronShape(
            new JVector(0, 0, 0), new JVector(1, 0, 0), new JVector(0, 1, 0), new JVector(1, 1, 0)));
    }

    private static (float Mass, Vector3 Com, JSymmetricMatrix Inertia) MonteCarlo(
        Vector3 a, Vector3 b, Vector3 c, Vector3 d, int samples, int seed)
    {
        // Rejection sampling in the bounding box: independent of any tetrahedron formula.
        Vector3 min = Vector3.Min(Vector3.Min(a, b), Vector3.Min(c, d));
        Vector3 size = Vector3.Max(Vector3.Max(a, b), Vector3.Max(c, d)) - min;
        (Vector3 N, float D)[] faces = [Face(a, b, c, d), Face(a, b, d, c), Face(a, c, d, b), Face(b, c, d, a)];
        var random = new Random(seed);
        int inside = 0;
        // Sums run in double, since adding hundreds of thousands of small terms in float would
        // lose digits.
        double sx = 0, sy = 0, sz = 0, xx = 0, yy = 0, zz = 0, xy = 0, xz = 0, yz = 0;
        for (int i = 0; i < samples; i++)
        {
            Vector3 p = min + (size * new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()));
            // A point is inside when it is on the inner side of all four planes. The normals need
            // no unit length, because both sides of the comparison scale alike.
            if (!faces.All(f => Vector3.Dot(f.N, p) <= f.D))
            {
                continue;
            }

            inside++;
            double x = p.X, y = p.Y, z = p.Z;
            sx += x;
            sy += y;
            sz += z;
            xx += x * x;
            yy += y * y;
            zz += z * z;
            xy += x * y;
            xz += x * z;
            yz += y * z;
        }

        // The box volume times the share of accepted points: 100,000 of 600,000 in a unit box
        // would give 1/6. With density 1 this is also the mass.
        double volume = (double)size.X * size.Y * size.Z * inside / samples;
        double k = volume / inside;
        // Moments are taken about the frame's origin, not the centre of mass, and the products
        // carry a minus sign as in an inertia tensor.
        var inertia = new JSymmetricMatrix(
            (float)(k * (yy + zz)), (float)(-k * xy), (float)(-k * xz),
            (float)(k * (xx + zz)), (float)(-k * yz), (float)(k * (xx + yy)));
        var com = new Vector3((float)(sx / inside), (float)(sy / inside), (float)(sz / inside));
        return ((float)volume, com, inertia);
    }

    /// <summary>Plane through p, q, r as n·x ≤ D, oriented so that the opposite corner is inside.</summary>
    private static (Vector3 N, float D) Face(Vector3 p, Vector3 q, Vector3 r, Vector3 opposite)
    {
        // The cross product's direction depends on the order of the corners, so the opposite
        // corner decides the sign. For (0,0,0), (1,0,0), (0,1,0) it is (0,0,1) with distance 0; an
        // opposite corner at (0,0,1) lies beyond that, so both are negated.
        Vector3 n = Vector3.Cross(q - p, r - p);
        float dist = Vector3.Dot(n, p);
        return Vector3.Dot(n, opposite) <= dist ? (n, dist) : (-n, -dist);
    }

    private static JVector J(Vector3 v) => JitterConvert.ToJitter(v);

    private static Vector3 V(JVector v) => JitterConvert.ToNumerics(v);

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
