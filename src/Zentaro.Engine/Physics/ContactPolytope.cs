using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Jitter2.LinearMath;
using static Zentaro.Engine.Physics.VectorMath;

namespace Zentaro.Engine.Physics;

/// <summary>
/// A small convex polytope (a tetrahedron or a box) placed in world space, in the form the separating-axis
/// contact test reads: corners, outward face planes, and one direction per family of parallel edges.
/// </summary>
/// <remarks>Fixed inline storage, so building one for every broad-phase pair allocates nothing.</remarks>
internal struct ContactPolytope
{
    /// <summary>World corners; the first <see cref="VertexCount"/> are used.</summary>
    public Corners Vertices;

    /// <summary>Outward unit face normals; the first <see cref="PlaneCount"/> are used.</summary>
    public Directions Normals;

    /// <summary>Plane offsets: a point p is inside face i when Normals[i]·p ≤ Offsets[i].</summary>
    public Offsets PlaneOffsets;

    /// <summary>Edge directions (not normalised); the first <see cref="EdgeCount"/> are used.</summary>
    public Directions Edges;

    public int VertexCount;
    public int PlaneCount;

    /// <summary>How many leading normals are distinct separating axes (a box's opposite faces share one).</summary>
    public int AxisCount;

    public int EdgeCount;

    /// <summary>For a box: its centre and half extents along <see cref="Edges"/>[0..2] (unit axes).</summary>
    public bool IsBox;

    public JVector Centre;

    public JVector Half;

    /// <summary>For a tetrahedron: the x, y and z of its four corners, one lane each, to project all four at once.</summary>
    public Vector128<float> Xs, Ys, Zs;

    /// <summary>
    /// The tetrahedron with the four given world corners. Its face planes also come out as they stand before their
    /// normals are made unit length (<paramref name="rawNormals"/>, <paramref name="rawOffsets"/>), for the quick
    /// apart tests, which need no unit normals.
    /// </summary>
    public static void FromTetrahedron(ReadOnlySpan<JVector> corners, out ContactPolytope polytope, Span<JVector> rawNormals, Span<float> rawOffsets)
    {
        polytope = default;
        polytope.VertexCount = 4;
        polytope.PlaneCount = 4;
        polytope.AxisCount = 4;
        polytope.EdgeCount = 6;
        Span<JVector> vertices = polytope.Vertices.AsSpan(), normals = polytope.Normals.AsSpan();
        Span<JVector> edges = polytope.Edges.AsSpan();
        Span<float> offsets = polytope.PlaneOffsets.AsSpan();
        for (int i = 0; i < 4; i++)
        {
            vertices[i] = corners[i];
        }

        polytope.Xs = Vector128.Create(corners[0].X, corners[1].X, corners[2].X, corners[3].X);
        polytope.Ys = Vector128.Create(corners[0].Y, corners[1].Y, corners[2].Y, corners[3].Y);
        polytope.Zs = Vector128.Create(corners[0].Z, corners[1].Z, corners[2].Z, corners[3].Z);

        for (int face = 0; face < 4; face++)
        {
            // The face opposite corner `face`, turned so that its normal points away from that corner.
            JVector p0 = corners[(face + 1) & 3], p1 = corners[(face + 2) & 3], p2 = corners[(face + 3) & 3];
            JVector n = Cross(Subtract(p1, p0), Subtract(p2, p0));
            if (Dot(n, Subtract(corners[face], p0)) > 0f)
            {
                n = Negate(n);
            }

            rawNormals[face] = n;
            rawOffsets[face] = Dot(n, p0);
            n = Scale(n, 1f / MathF.Sqrt(LengthSquared(n)));
            normals[face] = n;
            offsets[face] = Dot(n, p0);
        }

        edges[0] = Subtract(corners[1], corners[0]);
        edges[1] = Subtract(corners[2], corners[0]);
        edges[2] = Subtract(corners[3], corners[0]);
        edges[3] = Subtract(corners[2], corners[1]);
        edges[4] = Subtract(corners[3], corners[1]);
        edges[5] = Subtract(corners[3], corners[2]);
    }

    /// <summary>The box with the given centre, orientation and half extents.</summary>
    public static void FromBox(in JVector centre, in JQuaternion orientation, in JVector half, out ContactPolytope polytope)
    {
        polytope = default;
        RotationColumns(orientation, out JVector u0, out JVector u1, out JVector u2);
        JVector x = Scale(u0, half.X), y = Scale(u1, half.Y), z = Scale(u2, half.Z);
        polytope.VertexCount = 8;
        for (int i = 0; i < 8; i++)
        {
            polytope.Vertices[i] = Add(
                Add(Add(centre, (i & 1) != 0 ? x : Negate(x)), (i & 2) != 0 ? y : Negate(y)), (i & 4) != 0 ? z : Negate(z));
        }

        polytope.IsBox = true;
        polytope.Centre = centre;
        polytope.Half = half;
        polytope.PlaneCount = 6;
        polytope.AxisCount = 3;
        polytope.EdgeCount = 3;
        ReadOnlySpan<float> halves = [half.X, half.Y, half.Z];
        ReadOnlySpan<JVector> axes = [u0, u1, u2];
        for (int i = 0; i < 3; i++)
        {
            JVector u = axes[i];
            float c = Dot(u, centre);
            polytope.Normals[i] = u;
            polytope.PlaneOffsets[i] = c + halves[i];
            polytope.Normals[i + 3] = Negate(u);
            polytope.PlaneOffsets[i + 3] = halves[i] - c;
            polytope.Edges[i] = u;
        }
    }

    /// <summary>
    /// The extent of the shape along <paramref name="axis"/> (any length); false when a corner projects to NaN, and
    /// the extent is then meaningless.
    /// </summary>
    /// <remarks>
    /// A box's extent is exact IEEE arithmetic whatever the input, so it always says true: a NaN there shows in min
    /// and max as it would in a min/max over the corners.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool Project(in JVector axis, out float min, out float max)
    {
        if (IsBox)
        {
            // A box needs no corners: its centre plus or minus its radius along the axis.
            ReadOnlySpan<JVector> u = Edges.First(3);
            float c = Dot(axis, Centre);
            float radius = (MathF.Abs(Dot(axis, u[0])) * Half.X)
                + (MathF.Abs(Dot(axis, u[1])) * Half.Y) + (MathF.Abs(Dot(axis, u[2])) * Half.Z);
            min = c - radius;
            max = c + radius;
            return true;
        }

        // The separating-axis test projects a tetrahedron on up to 44 axes per pair: all four corners in one go.
        // The processor's own min and max are one instruction each, where Vector128.Min and Max (which order −0
        // below +0 and pass NaN on) are several. Without NaN they can differ only in the sign of a zero extreme,
        // and no caller's result depends on that sign; a NaN corner is reported instead.
        Vector128<float> d = (Xs * axis.X) + (Ys * axis.Y) + (Zs * axis.Z);
        if (!Vector128.EqualsAll(d, d))
        {
            min = max = float.NaN;
            return false;
        }

        Vector128<float> swapped = Vector128.Shuffle(d, Vector128.Create(1, 0, 3, 2));
        Vector128<float> low = Vector128.MinNative(d, swapped), high = Vector128.MaxNative(d, swapped);
        low = Vector128.MinNative(low, Vector128.Shuffle(low, Vector128.Create(2, 3, 0, 1)));
        high = Vector128.MaxNative(high, Vector128.Shuffle(high, Vector128.Create(2, 3, 0, 1)));
        min = low.ToScalar();
        max = high.ToScalar();
        return true;
    }

    /// <summary>True when <paramref name="point"/> lies inside every face plane, give or take <paramref name="tolerance"/>.</summary>
    public readonly bool Contains(in JVector point, float tolerance)
    {
        ReadOnlySpan<JVector> normals = Normals.First(PlaneCount);
        ReadOnlySpan<float> offsets = PlaneOffsets.First(PlaneCount);
        for (int i = 0; i < normals.Length; i++)
        {
            if (Dot(normals[i], point) > offsets[i] + tolerance)
            {
                return false;
            }
        }

        return true;
    }

    // The contact tests read these buffers through spans taken once per call. Precompiled code indexes an inline
    // array through a helper call (and a static-base check) on every element, which in the axis loops was millions
    // of calls a game; a span made here is plain loads.

    /// <summary>Storage for up to eight corners.</summary>
    [InlineArray(8)]
    public struct Corners
    {
        private JVector _element;

        /// <summary>The first <paramref name="count"/> corners.</summary>
        [UnscopedRef]
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly ReadOnlySpan<JVector> First(int count) => MemoryMarshal.CreateReadOnlySpan(in _element, 8)[..count];

        /// <summary>All eight, to write.</summary>
        [UnscopedRef]
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Span<JVector> AsSpan() => MemoryMarshal.CreateSpan(ref _element, 8);
    }

    /// <summary>Storage for up to six directions.</summary>
    [InlineArray(6)]
    public struct Directions
    {
        private JVector _element;

        /// <summary>The first <paramref name="count"/> directions.</summary>
        [UnscopedRef]
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly ReadOnlySpan<JVector> First(int count) => MemoryMarshal.CreateReadOnlySpan(in _element, 6)[..count];

        /// <summary>All six, to write.</summary>
        [UnscopedRef]
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Span<JVector> AsSpan() => MemoryMarshal.CreateSpan(ref _element, 6);
    }

    /// <summary>Storage for up to six plane offsets.</summary>
    [InlineArray(6)]
    public struct Offsets
    {
        private float _element;

        /// <summary>The first <paramref name="count"/> offsets.</summary>
        [UnscopedRef]
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly ReadOnlySpan<float> First(int count) => MemoryMarshal.CreateReadOnlySpan(in _element, 6)[..count];

        /// <summary>All six, to write.</summary>
        [UnscopedRef]
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Span<float> AsSpan() => MemoryMarshal.CreateSpan(ref _element, 6);
    }
}
