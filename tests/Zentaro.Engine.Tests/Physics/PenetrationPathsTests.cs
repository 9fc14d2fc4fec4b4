/*
 * Runs the same pair of tetrahedra through both penetration routines and demands identical
 * results. Random pairs come from Fragment, degenerate ones from Cases; both are built by
 * Tetrahedron and end in AssertSameAnswer. The tests are skipped on processors without 256-bit
 * vectors.
 */
using System.Numerics;
using System.Runtime.Intrinsics;
using Jitter2.LinearMath;
using Zentaro.Engine.Physics;
using Zentaro.Tests;

namespace Zentaro.Engine.Tests.Physics;

/// <summary>
/// Two tetrahedra take the eight-axes-at-a-time path, everything else the one-axis path; a seed replays the same
/// game only if both give the same answer to the last bit.
/// </summary>
public sealed class PenetrationPathsTests
{
    /// <summary>
    /// Reads the first four corners and fails on fewer. The buffers live on this method's stack, so
    /// only the polytope itself leaves it.
    /// </summary>
    private static ContactPolytope Tetrahedron(ReadOnlySpan<Vector3> corners)
    {
        Span<JVector> points = stackalloc JVector[4];
        for (int i = 0; i < 4; i++) points[i] = JitterConvert.ToJitter(corners[i]);
        ContactPolytope.FromTetrahedron(points, out ContactPolytope polytope, stackalloc JVector[4], stackalloc float[4]);
        return polytope;
    }

    /// <summary>
    /// Takes eight draws: one for the shape, four for the rotation, three for the offset. The fixed
    /// seed makes a failing pair number repeatable, but adding or reordering draws changes the
    /// pairs that follow.
    /// </summary>
    private static ContactPolytope Fragment(Random random, float spread)
    {
        var (a, b, c, d) = CubeFragments.UnitCube[random.Next(12)];
        var rotation = Quaternion.Normalize(new Quaternion(
            random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
        // Each component lies within half the spread of zero: for 0.3 that is from -0.15 to 0.15,
        // so two fragments overlap deeply.
        var offset = new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * spread;
        return Tetrahedron([.. new[] { a, b, c, d }.Select(p => Vector3.Transform(p, rotation) + offset)]);
    }

    private static void AssertSameAnswer(in ContactPolytope a, in ContactPolytope b, string what)
    {
        // Makes sure the pair is one the eight-axis path accepts, so the comparison covers a case
        // that path claims to handle.
        Assert.True(PolytopeCollision.EightAxesAtATime.Fit(a, b));
        bool fast = PolytopeCollision.EightAxesAtATime.Penetration(a, b, out JVector n1, out float d1, out int axis1);
        bool slow = PolytopeCollision.AxisByAxis(a, b, out JVector n2, out float d2, out int axis2);
        // Floats are compared by their bits because == calls NaN unequal to itself and 0 equal to
        // -0: the first would fail matching answers, the second would hide a difference.
        Assert.True(
            (fast, axis1, Bits(d1), Bits(n1.X), Bits(n1.Y), Bits(n1.Z)) == (slow, axis2, Bits(d2), Bits(n2.X), Bits(n2.Y), Bits(n2.Z)),
            $"{what}: {fast} {axis1} {d1} {n1} against {slow} {axis2} {d2} {n2}");

        static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
    }

    [SkippableFact]
    public void Random_pairs_of_fragments_get_the_same_answer_to_the_bit_from_both_paths()
    {
        Requires.Part(Vector256.IsHardwareAccelerated, "this processor has no 256-bit vectors, so only one path runs");
        var random = new Random(97);
        for (int i = 0; i < 20000; i++)
        {
            // From deep overlaps to pairs well apart.
            float spread = (i % 4) switch { 0 => 0.3f, 1 => 0.8f, 2 => 1.4f, _ => 2.5f };
            AssertSameAnswer(Fragment(random, spread), Fragment(random, spread), $"pair {i}");
        }
    }

    public static TheoryData<string, Vector3[], Vector3[]> Cases
    {
        get
        {
            Vector3[] t = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(0, 0, 1)];
            var nan = new Vector3(float.NaN, 0, 0);
            // At this size adding 1 is lost to rounding, so t[1] + huge and t[2] + huge both equal
            // huge. Three corners coincide, the tetrahedron collapses to a line, and sums of its
            // coordinates can overflow to infinity.
            var huge = new Vector3(float.MaxValue, float.MaxValue, 0);
            return new()
            {
                // Every edge parallel to one of the other's: those axes are skipped.
                { "the same tetrahedron twice", t, t },
                { "a copy moved along an edge", t, [.. t.Select(p => p + new Vector3(0.25f, 0, 0))] },
                { "sharing a face", t, [t[1], t[2], t[3], new(1, 1, 1)] },
                { "a corner on the other's face", t, [new(0.2f, 0.2f, 0), new(0.2f, 0.2f, -1), new(1, 0.2f, -1), new(0.2f, 1, -1)] },
                { "a NaN corner", t, [nan, t[1], t[2], t[3]] },
                { "corners at the float limit", t, [huge, t[1] + huge, t[2] + huge, t[3] + huge] },
            };
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void Edge_cases_get_the_same_answer_to_the_bit_from_both_paths(string what, Vector3[] a, Vector3[] b)
    {
        Requires.Part(Vector256.IsHardwareAccelerated, "this processor has no 256-bit vectors, so only one path runs");
        AssertSameAnswer(Tetrahedron(a), Tetrahedron(b), what);
        // The NaN and huge corners are listed only in the second shape; swapping puts them in the
        // first one's place as well.
        AssertSameAnswer(Tetrahedron(b), Tetrahedron(a), what + ", swapped");
    }
}
