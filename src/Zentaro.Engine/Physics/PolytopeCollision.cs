using System.Numerics;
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
        in ContactPolytope a, in ContactPolytope b, out JVector normal, out float depth, out int separatingAxis) =>
        EightAxesAtATime.Fit(a, b)
            ? EightAxesAtATime.Penetration(a, b, out normal, out depth, out separatingAxis)
            : AxisByAxis(a, b, out normal, out depth, out separatingAxis);

    /// <summary><see cref="Penetration"/> for any two polytopes, one axis after another.</summary>
    internal static bool AxisByAxis(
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

    /// <summary>
    /// <see cref="Penetration"/> for two tetrahedra (most of the pairs that touch), eight axes at a time: each lane of a
    /// 256-bit vector holds one axis and the corners are projected one after another, so an axis's extents are
    /// plain lane-wise minima and maxima rather than a reduction across lanes, and the 36 edge axes take six passes.
    /// </summary>
    /// <remarks>
    /// Every lane does the very products, sums, roots and comparisons that the one-axis path does for its axis, in
    /// the same order, and the axes are then taken one by one in the one-axis path's order: the normal, the depth
    /// and the separating axis come out the same, bit for bit. Only the axes that could matter are taken: one that
    /// separates, or one whose overlap could beat the best so far (<see cref="Axes.ToTake"/>); the others would
    /// change nothing.
    /// </remarks>
    internal static class EightAxesAtATime
    {
        /// <summary>Whether this path takes the pair: two tetrahedra, on a processor with 256-bit vectors.</summary>
        public static bool Fit(in ContactPolytope a, in ContactPolytope b) =>
            Vector256.IsHardwareAccelerated && !a.IsBox && !b.IsBox
            && a.AxisCount == 4 && b.AxisCount == 4 && a.EdgeCount == 6 && b.EdgeCount == 6;

        /// <inheritdoc cref="PolytopeCollision.Penetration"/>
        /// <remarks>
        /// Compiled by the JIT at its full optimisation (ahead of the first contact, see
        /// <see cref="ContactSolverCode"/>): precompiled code of this method is set aside on a processor with wider
        /// vectors than the release assumes, and the JIT's quickest tier would then run it for the whole of a game.
        /// </remarks>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static bool Penetration(
            in ContactPolytope a, in ContactPolytope b, out JVector normal, out float depth, out int separatingAxis)
        {
            normal = Vector(0f, 1f, 0f);
            depth = float.MaxValue;

            // Face axes: a's four normals in lanes 0–3, b's in lanes 4–7, all of unit length.
            ReadOnlySpan<JVector> na = a.Normals.First(4), nb = b.Normals.First(4);
            var faces = new Axes(
                Vector256.Create(na[0].X, na[1].X, na[2].X, na[3].X, nb[0].X, nb[1].X, nb[2].X, nb[3].X),
                Vector256.Create(na[0].Y, na[1].Y, na[2].Y, na[3].Y, nb[0].Y, nb[1].Y, nb[2].Y, nb[3].Y),
                Vector256.Create(na[0].Z, na[1].Z, na[2].Z, na[3].Z, nb[0].Z, nb[1].Z, nb[2].Z, nb[3].Z),
                Vector256<float>.One);
            faces.Project(a, b);
            for (uint lanes = faces.ToTake(0xFF, 0f, depth); lanes != 0; lanes &= lanes - 1)
            {
                int lane = BitOperations.TrailingZeroCount(lanes);
                if (!faces.Take(lane, 0f, ref depth, ref normal))
                {
                    separatingAxis = lane < 4 ? FaceOfA + lane : FaceOfB + lane - 4;
                    return false;
                }
            }

            // Edge axes: a's edge i crossed with each of b's six edges (lanes 0–5; the last two stay zero).
            ReadOnlySpan<JVector> ea = a.Edges.First(6), eb = b.Edges.First(6);
            var bx = Vector256.Create(eb[0].X, eb[1].X, eb[2].X, eb[3].X, eb[4].X, eb[5].X, 0f, 0f);
            var by = Vector256.Create(eb[0].Y, eb[1].Y, eb[2].Y, eb[3].Y, eb[4].Y, eb[5].Y, 0f, 0f);
            var bz = Vector256.Create(eb[0].Z, eb[1].Z, eb[2].Z, eb[3].Z, eb[4].Z, eb[5].Z, 0f, 0f);
            Vector256<float> lengthsB = (bx * bx) + (by * by) + (bz * bz);
            for (int i = 0; i < 6; i++)
            {
                JVector e = ea[i];
                float la = LengthSquared(e);
                Vector256<float> x = (e.Y * bz) - (e.Z * by), y = (e.Z * bx) - (e.X * bz), z = (e.X * by) - (e.Y * bx);
                Vector256<float> length2 = (x * x) + (y * y) + (z * z);

                // Parallel edges span no axis; their plane is covered by the face axes.
                uint parallel = Vector256.LessThanOrEqual(length2, 1e-6f * la * lengthsB).ExtractMostSignificantBits();
                var edges = new Axes(x, y, z, Vector256.Sqrt(length2));
                edges.Project(a, b);
                for (uint lanes = edges.ToTake(0x3Fu & ~parallel, EdgeAxisSlack, depth); lanes != 0; lanes &= lanes - 1)
                {
                    int lane = BitOperations.TrailingZeroCount(lanes);
                    if (!edges.Take(lane, EdgeAxisSlack, ref depth, ref normal))
                    {
                        separatingAxis = EdgesOf + (i * 8) + lane;
                        return false;
                    }
                }
            }

            separatingAxis = -1;
            return true;
        }

        /// <summary>Eight axes (unnormalised, with their lengths) and the two shapes' extents along each.</summary>
        private ref struct Axes(Vector256<float> x, Vector256<float> y, Vector256<float> z, Vector256<float> length)
        {
            private Vector256<float> _forward, _backward;
            private uint _nan;

            /// <summary>The overlaps along every axis: b on the +axis side of a, and on the −axis side.</summary>
            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            public void Project(in ContactPolytope a, in ContactPolytope b)
            {
                Vector256<float> d = Corner(a.Xs[0], a.Ys[0], a.Zs[0]), minA = d, maxA = d, nan = ~Vector256.Equals(d, d);
                for (int k = 1; k < 4; k++)
                {
                    d = Corner(a.Xs[k], a.Ys[k], a.Zs[k]);
                    minA = Vector256.MinNative(minA, d);
                    maxA = Vector256.MaxNative(maxA, d);
                    nan |= ~Vector256.Equals(d, d);
                }

                d = Corner(b.Xs[0], b.Ys[0], b.Zs[0]);
                Vector256<float> minB = d, maxB = d;
                nan |= ~Vector256.Equals(d, d);
                for (int k = 1; k < 4; k++)
                {
                    d = Corner(b.Xs[k], b.Ys[k], b.Zs[k]);
                    minB = Vector256.MinNative(minB, d);
                    maxB = Vector256.MaxNative(maxB, d);
                    nan |= ~Vector256.Equals(d, d);
                }

                _forward = maxA - minB;
                _backward = maxB - minA;
                _nan = nan.ExtractMostSignificantBits();
            }

            /// <summary>
            /// Of the <paramref name="lanes"/>, those <see cref="Take"/> must see, given the best overlap so far: the
            /// axes that separate the two, and those whose overlap could beat <paramref name="best"/>. An axis on which
            /// a corner projects to NaN is neither (never apart, never the best).
            /// </summary>
            /// <remarks>
            /// Taking an axis can raise the best by a few units in the last place (the overlap is scaled by the
            /// rounded inverse of the length), so the bound is the best plus a relative 1e-5: far more than eight axes
            /// can add, and an axis it leaves out fails <see cref="Take"/>'s own test at every point of the pass.
            /// </remarks>
            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            public readonly uint ToTake(uint lanes, float slack, float best)
            {
                Vector256<float> touch = TouchTolerance * length;
                Vector256<float> apart = Vector256.LessThanOrEqual(_forward, touch) | Vector256.LessThanOrEqual(_backward, touch);
                Vector256<float> overlap = Vector256.ConditionalSelect(Vector256.LessThan(_forward, _backward), _forward, _backward);
                Vector256<float> better = Vector256.LessThan(overlap + (slack * length), (best * 1.00001f) * length);
                return (apart | better).ExtractMostSignificantBits() & ~_nan & lanes;
            }

            // A corner's projection on all eight axes, with the one-axis path's products and sums.
            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            private readonly Vector256<float> Corner(float cx, float cy, float cz) => (cx * x) + (cy * y) + (cz * z);

            /// <summary>
            /// The one-axis path's <see cref="TryAxis"/> for the axis in <paramref name="lane"/>, one that
            /// <see cref="ToTake"/> gave (it leaves out the axes on which a corner projects to NaN).
            /// </summary>
            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            public readonly bool Take(int lane, float slack, ref float best, ref JVector bestNormal)
            {
                float forward = _forward.GetElement(lane), backward = _backward.GetElement(lane);
                float axisLength = length.GetElement(lane), touch = TouchTolerance * axisLength;
                if (forward <= touch || backward <= touch)
                {
                    return false;
                }

                if (float.IsNaN(forward + backward))
                {
                    return true;
                }

                float overlap = forward < backward ? forward : backward;
                if (overlap + (slack * axisLength) < best * axisLength)
                {
                    var axis = Vector(x.GetElement(lane), y.GetElement(lane), z.GetElement(lane));
                    float inverse = 1f / axisLength;
                    best = overlap * inverse;
                    bestNormal = Scale(forward <= backward ? axis : Negate(axis), inverse);
                }

                return true;
            }
        }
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
