using System.Numerics;
using Zentaro.Engine.Physics;

namespace Zentaro.Engine;

/// <summary>A shape the physics world knows. Without a <see cref="Rigidbody"/> on its object it is static.</summary>
public abstract class Collider : Component
{
    internal PhysicsBody? Body { get; set; }

    internal Vector3 SyncedPosition { get; set; }

    internal Quaternion SyncedRotation { get; set; }

    internal bool IsDynamic => SceneObject.GetComponent<Rigidbody>() is not null;

    /// <summary>Whether the collider is in the physics world now.</summary>
    public bool IsInWorld => Body is { IsInWorld: true };

    internal abstract PhysicsBody CreateBody(PhysicsWorld world);

    protected override void OnCloned()
    {
        Body = null;
    }

    internal override void OnDestroyed()
    {
        Transform.StopFollowing();
        if (Body is not null) SceneObject.Scene.Physics.Remove(Body);
        Body = null;
    }
}

/// <summary>A box of <see cref="Size"/> times the object's scale; always static.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    internal override PhysicsBody CreateBody(PhysicsWorld world) =>
        world.AddStaticBox(Size * Transform.LocalScale, Transform.Position, Transform.Rotation, this);
}

/// <summary>A collider made from a mesh. A convex one on a rigid body is a dynamic tetrahedron (four distinct points).</summary>
public sealed class MeshCollider : Collider
{
    public Mesh? SharedMesh { get; set; }

    public bool Convex { get; set; }

    /// <summary>The surface (friction, bounce); null means the physics defaults.</summary>
    public object? AssignedMaterial { get; set; }

    internal override PhysicsBody CreateBody(PhysicsWorld world)
    {
        var mesh = SharedMesh ?? throw new InvalidOperationException($"The mesh collider of '{SceneObject.Name}' has no mesh.");
        if (!IsDynamic)
        {
            var (min, max) = mesh.Bounds;
            var centre = (min + max) * 0.5f;
            return world.AddStaticBox(Vector3.Max(max - min, new Vector3(0.01f)) * Transform.LocalScale,
                Transform.Position + Vector3.Transform(centre * Transform.LocalScale, Transform.Rotation), Transform.Rotation, this);
        }

        if (!Convex)
        {
            throw new InvalidOperationException($"The mesh collider of '{SceneObject.Name}' is on a rigid body; make it convex.");
        }

        Span<Vector3> points = stackalloc Vector3[4];
        int n = 0;
        foreach (var v in mesh.Vertices)
        {
            bool seen = false;
            for (int i = 0; i < n; i++) seen |= points[i] == v;
            if (seen) continue;
            if (n == 4) throw new InvalidOperationException($"The convex mesh of '{SceneObject.Name}' has more than four corners; only tetrahedra are supported.");
            points[n++] = v;
        }

        if (n < 4) throw new InvalidOperationException($"The convex mesh of '{SceneObject.Name}' has only {n} distinct corners.");
        return world.AddDynamicTetrahedron(points[0], points[1], points[2], points[3], Transform.Position, Transform.Rotation, this);
    }
}

/// <summary>Makes the object's collider a dynamic body under gravity, with the physics defaults.</summary>
public sealed class Rigidbody : Component
{
    public Vector3 Velocity => SceneObject.GetComponent<Collider>()?.Body?.LinearVelocity ?? Vector3.Zero;
}

/// <summary>
/// Keeps the physics world and the scene in step: static colliders follow their objects, dynamic objects follow
/// their bodies (their transforms take the pose when read, see <see cref="Transform"/>). Bodies are made lazily, so
/// an object can be fully set up in the frame it is created.
/// </summary>
internal sealed class ColliderSet(Scene scene)
{
    private readonly List<Collider> _colliders = [];
    private readonly List<Collider> _pending = [];

    /// <summary>Physics steps taken so far: a dynamic object's transform is up to date when it has seen the latest.</summary>
    public int Steps { get; private set; }

    public void Add(Collider collider) => _pending.Add(collider);

    /// <summary>Creates pending bodies and moves static ones to where their objects stand.</summary>
    public void Sync()
    {
        CreatePending();
        _colliders.RemoveAll(static c => c.Body is null);
        foreach (var c in _colliders)
        {
            var body = c.Body!;
            if (!body.IsStatic) continue;
            var t = c.Transform;
            if (t.Position == c.SyncedPosition && t.Rotation == c.SyncedRotation) continue;
            body.SetPose(t.Position, t.Rotation);
            c.SyncedPosition = t.Position;
            c.SyncedRotation = t.Rotation;
        }
    }

    private void CreatePending()
    {
        if (_pending.Count > 0)
        {
            foreach (var c in _pending)
            {
                if (c.SceneObject.IsDestroyed) continue;
                var body = c.CreateBody(scene.Physics);
                c.Body = body;
                c.SyncedPosition = c.Transform.Position;
                c.SyncedRotation = c.Transform.Rotation;
                if (!body.IsStatic) c.Transform.Follow(c, Steps);
                _colliders.Add(c);
            }

            _pending.Clear();
        }
    }

    public void Step(float dt)
    {
        CreatePending();
        // Static bodies only matter to a step with something moving and to a ray cast, which syncs for itself:
        // with nothing dynamic, a static object that turns every frame (the far background) is not moved in the
        // physics world every frame, only when something can meet it.
        if (dt <= 0 || scene.Physics.DynamicBodyCount == 0) return;
        Sync();
        scene.Physics.Step(dt);
        Steps++;
    }

    /// <summary>Before the physics world goes: every dynamic object's transform keeps the pose its body has now.</summary>
    public void LetGo()
    {
        foreach (var c in _colliders) c.Transform.StopFollowing();
    }

    /// <summary>The nearest collider hit by the ray within the distance.</summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        Sync();
        return scene.Physics.Raycast(ray.Origin, ray.Direction, maxDistance, out hit);
    }
}
