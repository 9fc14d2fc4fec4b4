using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Jitter2.LinearMath;
using static Zentaro.Engine.Physics.VectorMath;

namespace Zentaro.Engine.Physics;

/// <summary>
/// Closed-form contact between two small convex polytopes by the separating-axis theorem: the face normals of
/// both and the cross products of their edge directions are the only axes that can separate them, and the one
/// with the least overlap gives the contact normal and the penetration depth.
/// </summary>
/// <remarks>
/// For a tetrahedron against a box that is 3 + 4 face axes and 6 × 3 edge axes, for two tetrahedra 4 + 4 and
/// 6 × 6, each a handful of dot products, which is far cheaper than an iterative MPR/EPA search on the deep
/// overlaps a burst produces. Contact points come from the two shapes' supporting features along the normal:
/// a corner against anything, the closest points of two crossing edges, or the corners of an edge or face that
/// lie inside the other shape.
/// </remarks>
internal static class PolytopeCollision
{
    /// <summary>Most contact points one call reports (Jitter2 keeps four per pair).</summary>
    public const int MaxContacts = 4;

    /// <summary>Corners this close to the extreme along the normal count as one supporting feature.</summary>
    private const float FeatureTolerance = 2e-3f;

    /// <summary>
    /// An edge-edge axis must beat the best face axis by this much: exact ties are rounding noise, and face
    /// contacts are the stable ones to rest on. Anything more would give up the true least-penetration axis, and
    /// with it contact points that lie on both shapes.
    /// </summary>
    private const float EdgeAxisSlack = 1e-4f;

    /// <summary>
    /// Overlaps up to this count as apart. The fragments of one cube start with shared faces, which rounding puts
    /// a hair into each other; MPR sees them as touching only, and so must this test, or every such pair would
    /// get an arbiter of its own.
    /// </summary>
    private const float TouchTolerance = 1e-5f;

    // How Penetration names a separating axis: a face normal of a or of b, or the edge pair i, j (i × 8 + j).
    private const int FaceOfA = 0, FaceOfB = 8, EdgesOf = 16;

    /// <summary>Finds the axis of least penetration; false when some axis separates the two.</summary>
    /// <param name="a">First shape.</param>
    /// <param name="b">Second shape.</param>
    /// <param name="normal">Unit contact normal, pointing from <paramref name="a"/> towards <paramref name="b"/>.</param>
    /// <param name="depth">How far <paramref name="b"/> must move along the normal to separate them.</param>
    /// <param name="separatingAxis">When apart, the axis that showed it, for <see cref="Separates"/>; else −1.</param>
    public static bool Penetration(
        in ContactPolytope a, in ContactPolytope b, out JVector normal, out float depth, out int separatingAxis)
    {
        normal = Vector(0f, 1f, 0f);
        depth = float.MaxValue;
        var pair = new Extents(a, b);

        // Face axes first: they are the usual separators, so pairs that are apart leave early.
        ReadOnlySpan<JVector> normalsA = a.Normals.First(a.AxisCount);
        for (int i = 0; i < normalsA.Length; i++)
        {
            if (!TryAxis(pair, normalsA[i], 1f, 0f, ref depth, ref normal))
            {
                separatingAxis = FaceOfA + i;
                return false;
            }
        }

        ReadOnlySpan<JVector> normalsB = b.Normals.First(b.AxisCount);
        for (int i = 0; i < normalsB.Length; i++)
        {
            if (!TryAxis(pair, normalsB[i], 1f, 0f, ref depth, ref normal))
            {
                separatingAxis = FaceOfB + i;
                return false;
            }
        }

        ReadOnlySpan<JVector> edgesA = a.Edges.First(a.EdgeCount), edgesB = b.Edges.First(b.EdgeCount);
        for (int i = 0; i < edgesA.Length; i++)
        {
            JVector ea = edgesA[i];
            float la = LengthSquared(ea);
            for (int j = 0; j < edgesB.Length; j++)
            {
                JVector eb = edgesB[j];
                JVector axis = Cross(ea, eb);
                float length2 = LengthSquared(axis);

                // Parallel edges span no axis; their plane is covered by the face axes.
                if (length2 <= 1e-6f * la * LengthSquared(eb))
                {
                    continue;
                }

                // The axis stays unnormalised: overlaps scale with its length, so only a new best needs the root.
                if (!TryAxis(pair, axis, MathF.Sqrt(length2), EdgeAxisSlack, ref depth, ref normal))
                {
                    separatingAxis = EdgesOf + (i * 8) + j;
                    return false;
                }
            }
        }

        separatingAxis = -1;
        return true;
    }

    /// <summary>
    /// True when the axis <paramref name="separatingAxis"/> (as <see cref="Penetration"/> reports it; any value is
    /// safe) separates the two, tested with the very arithmetic the full test uses for that axis: when it says so,
    /// so would the full test.
    /// </summary>
    public static bool Separates(in ContactPolytope a, in ContactPolytope b, int separatingAxis)
    {
        if (separatingAxis < FaceOfB)
        {
            ReadOnlySpan<JVector> normals = a.Normals.First(a.AxisCount);
            int i = separatingAxis - FaceOfA;
            return (uint)i < (uint)normals.Length && !Overlapping(new Extents(a, b), normals[i], 1f, out _, out _);
        }

        if (separatingAxis < EdgesOf)
        {
            ReadOnlySpan<JVector> normals = b.Normals.First(b.AxisCount);
            int i = separatingAxis - FaceOfB;
            return (uint)i < (uint)normals.Length && !Overlapping(new Extents(a, b), normals[i], 1f, out _, out _);
        }

        ReadOnlySpan<JVector> edgesA = a.Edges.First(a.EdgeCount), edgesB = b.Edges.First(b.EdgeCount);
        int ia = (separatingAxis - EdgesOf) >> 3, ib = (separatingAxis - EdgesOf) & 7;
        if ((uint)ia >= (uint)edgesA.Length || (uint)ib >= (uint)edgesB.Length)
        {
            return false;
        }

        JVector ea = edgesA[ia], eb = edgesB[ib];
        JVector axis = Cross(ea, eb);
        float length2 = LengthSquared(axis);
        return length2 > 1e-6f * LengthSquared(ea) * LengthSquared(eb)
            && !Overlapping(new Extents(a, b), axis, MathF.Sqrt(length2), out _, out _);
    }

    /// <summary>
    /// Full contact: false when apart; otherwise the normal (from <paramref name="a"/> towards <paramref name="b"/>)
    /// and 1..<see cref="MaxContacts"/> point pairs, each a point of a inside b and a point of b inside a with
    /// (pointA − pointB)·normal its penetration (Jitter2's convention for <c>World.RegisterContact</c>).
    /// </summary>
    public static int Collide(
        in ContactPolytope a, in ContactPolytope b, out JVector normal, out float depth, Span<JVector> pointsA,
        Span<JVector> pointsB) => Collide(a, b, out normal, out depth, pointsA, pointsB, out _);

    /// <inheritdoc cref="Collide(in ContactPolytope, in ContactPolytope, out JVector, out float, Span{JVector}, Span{JVector})"/>
    /// <param name="separatingAxis">When apart, the axis that showed it (see <see cref="Penetration"/>).</param>
    public static int Collide(
        in ContactPolytope a, in ContactPolytope b, out JVector normal, out float depth, Span<JVector> pointsA,
        Span<JVector> pointsB, out int separatingAxis)
    {
        if (!Penetration(a, b, out normal, out depth, out separatingAxis))
        {
            return 0;
        }

        ReadOnlySpan<JVector> va = a.Vertices.First(a.VertexCount);
        ReadOnlySpan<JVector> vb = b.Vertices.First(b.VertexCount);
        JVector n = normal;

        // The supporting features: a's corners farthest along the normal, b's farthest against it.
        float maxA = float.MinValue, minB = float.MaxValue;
        foreach (JVector v in va)
        {
            maxA = MathF.Max(maxA, Dot(n, v));
        }

        foreach (JVector v in vb)
        {
            minB = MathF.Min(minB, Dot(n, v));
        }

        Span<int> fa = stackalloc int[8];
        Span<int> fb = stackalloc int[8];
        int countA = 0, countB = 0;
        for (int i = 0; i < va.Length; i++)
        {
            if (Dot(n, va[i]) >= maxA - FeatureTolerance)
            {
                fa[countA++] = i;
            }
        }

        for (int i = 0; i < vb.Length; i++)
        {
            if (Dot(n, vb[i]) <= minB + FeatureTolerance)
            {
                fb[countB++] = i;
            }
        }

        if (countA == 1)
        {
            // A corner of a: its deepest point; the matching point of b lies on b's supporting plane.
            JVector p = va[fa[0]];
            pointsA[0] = p;
            pointsB[0] = Subtract(p, Scale(n, Dot(n, p) - minB));
            return 1;
        }

        if (countB == 1)
        {
            JVector p = vb[fb[0]];
            pointsB[0] = p;
            pointsA[0] = Add(p, Scale(n, maxA - Dot(n, p)));
            return 1;
        }

        if (countA == 2 && countB == 2)
        {
            // Two crossing edges: the contact sits between their closest points.
            ClosestPoints(va[fa[0]], va[fa[1]], vb[fb[0]], vb[fb[1]], out JVector ca, out JVector cb);
            JVector middle = Scale(Add(ca, cb), 0.5f);
            pointsA[0] = Add(middle, Scale(n, depth * 0.5f));
            pointsB[0] = Subtract(middle, Scale(n, depth * 0.5f));
            return 1;
        }

        // An edge or face against a face: the corners of the smaller feature that lie inside the other shape, each
        // with its own depth, so that a piece lying flat on a box is held at several points.
        int count = countA <= countB
            ? InsideCorners(va, fa[..countA], b, n, minB, fromA: true, pointsA, pointsB, 0)
            : InsideCorners(vb, fb[..countB], a, n, maxA, fromA: false, pointsA, pointsB, 0);
        if (count == 0)
        {
            count = countA <= countB
                ? InsideCorners(vb, fb[..countB], a, n, maxA, fromA: false, pointsA, pointsB, 0)
                : InsideCorners(va, fa[..countA], b, n, minB, fromA: true, pointsA, pointsB, 0);
        }

        if (count == 0)
        {
            // Two faces that cross without a corner inside the other: one contact between the features' centres.
            JVector centreA = default, centreB = default;
            for (int i = 0; i < countA; i++)
            {
                centreA = Add(centreA, va[fa[i]]);
            }

            for (int i = 0; i < countB; i++)
            {
                centreB = Add(centreB, vb[fb[i]]);
            }

            JVector middle = Scale(Add(Scale(centreA, 1f / countA), Scale(centreB, 1f / countB)), 0.5f);
            pointsA[0] = Add(middle, Scale(n, depth * 0.5f));
            pointsB[0] = Subtract(middle, Scale(n, depth * 0.5f));
            count = 1;
        }

        return count;
    }

    private static int InsideCorners(
        ReadOnlySpan<JVector> vertices, ReadOnlySpan<int> feature, in ContactPolytope other, in JVector n, float extreme,
        bool fromA, Span<JVector> pointsA, Span<JVector> pointsB, int count)
    {
        foreach (int index in feature)
        {
            if (count == MaxContacts)
            {
                break;
            }

            JVector p = vertices[index];
            if (!other.Contains(p, FeatureTolerance))
            {
                continue;
            }

            if (fromA)
            {
                pointsA[count] = p;
                pointsB[count] = Subtract(p, Scale(n, Dot(n, p) - extreme));
            }
            else
            {
                pointsB[count] = p;
                pointsA[count] = Add(p, Scale(n, extreme - Dot(n, p)));
            }

            count++;
        }

        return count;
    }

    /// <summary>
    /// Projects both shapes on <paramref name="axis"/> (of length <paramref name="length"/>); false when they are
    /// apart along it, else keeps the axis when its overlap plus <paramref name="slack"/> beats the best.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool TryAxis(
        in Extents pair, in JVector axis, float length, float slack, ref float best, ref JVector bestNormal)
    {
        if (!Overlapping(pair, axis, length, out float forward, out float backward))
        {
            return false;
        }

        // Both overlaps are now positive or NaN, and a NaN one never beats the best: with that settled the smaller
        // is a plain compare, not MathF.Min's NaN and signed-zero handling.
        if (float.IsNaN(forward + backward))
        {
            return true;
        }

        float overlap = forward < backward ? forward : backward;
        if (overlap + (slack * length) < best * length)
        {
            float inverse = 1f / length;
            best = overlap * inverse;
            bestNormal = Scale(forward <= backward ? axis : Negate(axis), inverse);
        }

        return true;
    }

    /// <summary>
    /// False when the two are apart along <paramref name="axis"/> (of length <paramref name="length"/>); else their
    /// overlaps with b on the +axis side of a (<paramref name="forward"/>) and on the −axis side, both above the touch
    /// tolerance or NaN.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Overlapping(
        in Extents pair, in JVector axis, float length, out float forward, out float backward)
    {
        // A NaN extent makes both overlaps NaN: never apart, never the best.
        if (!pair.Project(axis, out float minA, out float maxA, out float minB, out float maxB))
        {
            forward = backward = float.NaN;
            return true;
        }

        // A zero extreme's sign can only change the sign of a zero overlap, which is apart either way (touch is
        // positive).
        forward = maxA - minB;
        backward = maxB - minA;
        float touch = TouchTolerance * length;
        return !(forward <= touch || backward <= touch);
    }

    /// <summary>The two shapes of a pair, set up to be projected on one axis after another.</summary>
    /// <remarks>
    /// Two tetrahedra (most pairs) are projected together: their eight corners fill one 256-bit vector, so an axis
    /// costs one set of products and sums and one min/max reduction (within each half) instead of two. Every lane
    /// sees the same operations as in <see cref="ContactPolytope.Project"/>, so the extents are the same numbers.
    /// </remarks>
    private readonly ref struct Extents
    {
        private readonly ref readonly ContactPolytope _a;
        private readonly ref readonly ContactPolytope _b;
        private readonly Vector256<float> _xs, _ys, _zs;
        private readonly bool _together;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Extents(in ContactPolytope a, in ContactPolytope b)
        {
            _a = ref a;
            _b = ref b;
            _together = Vector256.IsHardwareAccelerated && !a.IsBox && !b.IsBox;
            if (_together)
            {
                _xs = Vector256.Create(a.Xs, b.Xs);
                _ys = Vector256.Create(a.Ys, b.Ys);
                _zs = Vector256.Create(a.Zs, b.Zs);
            }
        }

        /// <summary>Both extents along <paramref name="axis"/>; false when a corner projects to NaN.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Project(in JVector axis, out float minA, out float maxA, out float minB, out float maxB)
        {
            if (!_together)
            {
                bool numbers = _a.Project(axis, out minA, out maxA);
                return _b.Project(axis, out minB, out maxB) && numbers;
            }

            Vector256<float> d = (_xs * axis.X) + (_ys * axis.Y) + (_zs * axis.Z);
            if (!Vector256.EqualsAll(d, d))
            {
                minA = maxA = minB = maxB = float.NaN;
                return false;
            }

            Vector256<float> swapped = Vector256.Shuffle(d, Vector256.Create(1, 0, 3, 2, 5, 4, 7, 6));
            Vector256<float> low = Vector256.MinNative(d, swapped), high = Vector256.MaxNative(d, swapped);
            low = Vector256.MinNative(low, Vector256.Shuffle(low, Vector256.Create(2, 3, 0, 1, 6, 7, 4, 5)));
            high = Vector256.MaxNative(high, Vector256.Shuffle(high, Vector256.Create(2, 3, 0, 1, 6, 7, 4, 5)));
            minA = low.ToScalar();
            maxA = high.ToScalar();
            minB = low.GetUpper().ToScalar();
            maxB = high.GetUpper().ToScalar();
            return true;
        }
    }

    /// <summary>Closest points of segments p1–q1 and p2–q2 (clamped to the segments).</summary>
    private static void ClosestPoints(
        in JVector p1, in JVector q1, in JVector p2, in JVector q2, out JVector c1, out JVector c2)
    {
        JVector d1 = Subtract(q1, p1), d2 = Subtract(q2, p2), r = Subtract(p1, p2);
        float a = Dot(d1, d1), e = Dot(d2, d2), f = Dot(d2, r);
        float c = Dot(d1, r), b = Dot(d1, d2);
        float denom = (a * e) - (b * b);
        float s = denom > 1e-12f ? Math.Clamp(((b * f) - (c * e)) / denom, 0f, 1f) : 0f;
        float t = ((b * s) + f) / e;
        if (t < 0f)
        {
            t = 0f;
            s = Math.Clamp(-c / a, 0f, 1f);
        }
        else if (t > 1f)
        {
            t = 1f;
            s = Math.Clamp((b - c) / a, 0f, 1f);
        }

        c1 = Add(p1, Scale(d1, s));
        c2 = Add(p2, Scale(d2, t));
    }
}
