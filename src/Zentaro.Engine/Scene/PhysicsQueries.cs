namespace Zentaro.Engine;

/// <summary>What a ray cast hit; empty when it hit nothing.</summary>
public readonly record struct RaycastHitInfo(Collider? Collider, System.Numerics.Vector3 Point, float Distance)
{
    public SceneObject? SceneObject => Collider?.SceneObject;

    public Transform? Transform => Collider?.Transform;
}

/// <summary>Scene-level physics queries.</summary>
public static class PhysicsQueries
{
    /// <summary>Casts a ray into the scene's colliders up to the distance; <paramref name="hit"/> is empty on a miss.</summary>
    public static bool Raycast(this Scene scene, Ray ray, float maxDistance, out RaycastHitInfo hit)
    {
        var log = scene.RaycastLog;
        if (log is null || !log.TryRecall(out hit)) hit = Cast(scene, ray, maxDistance);
        log?.Cast(hit);
        return hit.Collider is not null;
    }

    private static RaycastHitInfo Cast(Scene scene, Ray ray, float maxDistance) =>
        scene.Colliders.Raycast(ray, maxDistance, out var raw) && raw.Owner is Collider c && !c.SceneObject.IsDestroyed
            ? new RaycastHitInfo(c, raw.Point, raw.Distance)
            : default;
}
