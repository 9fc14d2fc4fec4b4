namespace Zentaro.Engine;

/// <summary>
/// Sees the scene's ray casts (<see cref="PhysicsQueries.Raycast"/>) in the order the game makes them: a recording
/// keeps what each hit, and a replay that cannot rebuild the physics exactly hands back what was hit instead.
/// </summary>
public interface IRaycastLog
{
    /// <summary>Gives the hit to use instead of casting, or false to cast.</summary>
    bool TryRecall(out RaycastHitInfo hit);

    /// <summary>Told of every hit the scene used (cast or recalled).</summary>
    void Cast(in RaycastHitInfo hit);
}
