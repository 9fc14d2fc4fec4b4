using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Zentaro.Engine.Physics.VectorMath;

namespace Zentaro.Engine.Physics;

/// <summary>
/// A body's tetrahedron or box where it stands now, in the forms the pair filter reads: the separating-axis polytope,
/// the raw face planes of the quick apart tests and the bounding radius.
/// </summary>
/// <remarks>
/// A fragment of a burst is in several candidate pairs every step (its eleven siblings start in the same cube), and
/// building all this for every pair was most of the filter's work. The world places each body once when it is made
/// or moved and once after every step, so every pair of the next step reads the same numbers a fresh build would
/// give, bit for bit.
/// </remarks>
internal struct PlacedShape
{
    /// <summary>World-space polytope; a tetrahedron's corners are its first four vertices.</summary>
    public ContactPolytope Polytope;

    /// <summary>For a tetrahedron: the face plane opposite each corner, normal outwards and not normalised.</summary>
    public FacePlanes RawNormals;

    /// <summary>Plane offsets of <see cref="RawNormals"/>: a point p is beyond face i when RawNormals[i]·p &gt; RawOffsets[i].</summary>
    public FaceOffsets RawOffsets;

    /// <summary>For a box: its centre projected on each of its three axes.</summary>
    public JVector SlabCentres;

    /// <summary>Radius of a sphere about the body's position that holds the whole shape.</summary>
    public float Radius;

    public bool IsBox;

    /// <summary>Places <paramref name="shape"/> (a tetrahedron or box) at the body pose in <paramref name="body"/>.</summary>
    public void Place(RigidBodyShape shape, in RigidBodyData body)
    {
        // An exact type compare: precompiled code tests a type through a helper call.
        if (shape.GetType() == typeof(TetrahedronShape))
        {
            PlaceTetrahedron(Unsafe.As<TetrahedronShape>(shape), body.Orientation, body.Position);
        }
        else
        {
            PlaceBox((BoxShape)shape, body.Orientation, body.Position);
        }
    }

    private void PlaceTetrahedron(TetrahedronShape tetrahedron, in JQuaternion orientation, in JVector position)
    {
        IsBox = false;
        Radius = tetrahedron.Radius;
        Span<JVector> corners = stackalloc JVector[4];
        tetrahedron.ToWorld(orientation, position, corners);
        ContactPolytope.FromTetrahedron(corners, out Polytope, RawNormals.AsSpan(), RawOffsets.AsSpan());
    }

    private void PlaceBox(BoxShape box, in JQuaternion orientation, in JVector position)
    {
        IsBox = true;
        JVector half = Scale(box.Size, 0.5f);
        Radius = MathF.Sqrt(LengthSquared(half));
        ContactPolytope.FromBox(position, orientation, half, out Polytope);
        SlabCentres = Vector(Dot(Polytope.Edges[0], position), Dot(Polytope.Edges[1], position), Dot(Polytope.Edges[2], position));
    }

    /// <summary>Storage for four face normals.</summary>
    [InlineArray(4)]
    public struct FacePlanes
    {
        private JVector _element;

        /// <summary>All four, as a span (see <see cref="ContactPolytope.Corners.First"/> for why).</summary>
        [UnscopedRef]
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly ReadOnlySpan<JVector> All() => MemoryMarshal.CreateReadOnlySpan(in _element, 4);

        /// <summary>All four, to write.</summary>
        [UnscopedRef]
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Span<JVector> AsSpan() => MemoryMarshal.CreateSpan(ref _element, 4);
    }

    /// <summary>Storage for four plane offsets.</summary>
    [InlineArray(4)]
    public struct FaceOffsets
    {
        private float _element;

        /// <summary>All four, as a span.</summary>
        [UnscopedRef]
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly ReadOnlySpan<float> All() => MemoryMarshal.CreateReadOnlySpan(in _element, 4);

        /// <summary>All four, to write.</summary>
        [UnscopedRef]
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Span<float> AsSpan() => MemoryMarshal.CreateSpan(ref _element, 4);
    }
}
