using System.Numerics;

namespace Zentaro.Engine.Physics;

/// <summary>The nearest body hit by <see cref="PhysicsWorld.Raycast"/>.</summary>
/// <param name="Body">The body hit.</param>
/// <param name="Point">The world point where the ray enters the body.</param>
/// <param name="Normal">The surface normal at <paramref name="Point"/>, unit length.</param>
/// <param name="Distance">Distance from the ray origin to <paramref name="Point"/>, in world units.</param>
public readonly record struct RaycastHit(PhysicsBody Body, Vector3 Point, Vector3 Normal, float Distance)
{
    /// <summary>The object the hit body was created for.</summary>
    public object? Owner => Body.Owner;
}
