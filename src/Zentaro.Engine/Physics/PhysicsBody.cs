using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Zentaro.Engine.Physics;

/// <summary>
/// A body of a <see cref="PhysicsWorld"/>: a static box or a dynamic tetrahedron.
/// </summary>
/// <remarks>
/// Jitter2 places a body by its centre of mass. Callers place it by its local frame (the frame its mesh is modelled
/// in), so the body keeps the centre of mass in local coordinates and converts on every read and write.
/// </remarks>
public sealed class PhysicsBody
{
    private readonly RigidBodyShape _shape;
    private readonly Vector3 _localCenterOfMass;
    private Vector3 _detachedPosition;
    private Quaternion _detachedRotation;

    internal PhysicsBody(PhysicsWorld world, RigidBody rigidBody, RigidBodyShape shape, Vector3 localCenterOfMass, object? owner)
    {
        World = world;
        RigidBody = rigidBody;
        _shape = shape;
        _localCenterOfMass = localCenterOfMass;
        Owner = owner;
        IsStatic = rigidBody.MotionType == MotionType.Static;
    }

    internal PhysicsWorld World { get; }

    /// <summary>Order of creation in its world.</summary>
    internal long SerialNumber { get; init; }

    /// <summary>Place in the world's list of dynamic bodies while in the world.</summary>
    internal int DynamicIndex { get; set; }

    internal RigidBody RigidBody { get; }

    /// <summary>The body's one shape.</summary>
    internal RigidBodyShape Shape => _shape;

    /// <summary>The shape where the body stands now, for the pair filter (see <see cref="PlacedShape"/>).</summary>
    internal PlacedShape Placed;

    /// <summary>Axes that last separated this body's shape from shapes with higher ids (see <see cref="SeparatingAxisCache"/>).</summary>
    internal SeparatingAxisCache SeparatingAxes;

    /// <summary>Brings <see cref="Placed"/> up to the body's pose; the world calls it whenever the pose changes.</summary>
    internal void Place() => Placed.Place(_shape, RigidBody.Data);

    /// <summary>The body of a shape that a <see cref="PhysicsWorld"/> made, or null for any other proxy.</summary>
    /// <remarks>
    /// The worlds make tetrahedra and boxes only. Their exact types are compared, which precompiled code does with a
    /// load and a compare, where a type test calls a helper: the pair filter asks four times a candidate pair, half a
    /// million pairs a game.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static PhysicsBody? Of(IDynamicTreeProxy proxy)
    {
        if (!IsWorldShape(proxy))
        {
            return null;
        }

        object? tag = Unsafe.As<RigidBodyShape>(proxy).RigidBody?.Tag;
        return tag is not null && tag.GetType() == typeof(PhysicsBody) ? Unsafe.As<PhysicsBody>(tag) : null;
    }

    /// <summary>Whether <paramref name="proxy"/> is of a shape type that a <see cref="PhysicsWorld"/> makes (an exact type compare).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool IsWorldShape(IDynamicTreeProxy proxy) =>
        proxy.GetType() == typeof(TetrahedronShape) || proxy.GetType() == typeof(BoxShape);

    /// <summary>The object this body was created for (a scene object, a fragment, …).</summary>
    public object? Owner { get; }

    /// <summary>True for board colliders, which never move by simulation.</summary>
    public bool IsStatic { get; }

    /// <summary>True while the body is out of the simulation behind the world's parking plane, until removed.</summary>
    public bool IsParked { get; internal set; }

    /// <summary>False once the body has been removed from its world or parked.</summary>
    public bool IsInWorld { get; private set; } = true;

    /// <summary>World position of the body's local frame origin (not its centre of mass).</summary>
    public Vector3 Position
    {
        get
        {
            if (!IsInWorld)
            {
                return _detachedPosition;
            }

            Quaternion rotation = Rotation;
            return JitterConvert.ToNumerics(RigidBody.Position) - Vector3.Transform(_localCenterOfMass, rotation);
        }
        set
        {
            if (!IsInWorld)
            {
                _detachedPosition = value;
                return;
            }

            RigidBody.Position = JitterConvert.ToJitter(value + Vector3.Transform(_localCenterOfMass, Rotation));
            Place();
        }
    }

    /// <summary>World rotation of the body's local frame; setting it turns the body about its local origin.</summary>
    public Quaternion Rotation
    {
        get => IsInWorld ? JitterConvert.ToNumerics(RigidBody.Orientation) : _detachedRotation;
        set => SetPose(Position, value);
    }

    /// <summary>
    /// Sets <see cref="Position"/> and <see cref="Rotation"/> together. Each Jitter2 pose setter updates the body's
    /// broad-phase proxy, and setting the two properties one after the other costs three such updates; this costs two.
    /// </summary>
    public void SetPose(Vector3 position, Quaternion rotation)
    {
        if (!IsInWorld)
        {
            _detachedPosition = position;
            _detachedRotation = rotation;
            return;
        }

        rotation = Quaternion.Normalize(rotation);
        RigidBody.Orientation = JitterConvert.ToJitter(rotation);
        RigidBody.Position = JitterConvert.ToJitter(position + Vector3.Transform(_localCenterOfMass, rotation));
        Place();
    }

    /// <summary>Velocity of the body's centre of mass, in world units per second (zero for static bodies).</summary>
    public Vector3 LinearVelocity => IsInWorld ? JitterConvert.ToNumerics(RigidBody.Velocity) : Vector3.Zero;

    /// <summary>Called by the world just before the Jitter2 body is removed: its data is invalid afterwards.</summary>
    internal void Detach()
    {
        _detachedRotation = Rotation;
        _detachedPosition = Position;
        IsInWorld = false;
    }

    /// <summary>Converts a point of the body's local frame to world coordinates.</summary>
    public Vector3 LocalToWorld(Vector3 local) => Position + Vector3.Transform(local, Rotation);
}
