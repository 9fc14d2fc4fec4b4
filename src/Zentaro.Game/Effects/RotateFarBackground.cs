using System.Numerics;
using Zentaro.Engine;

namespace Zentaro.Game.Effects;

/// <summary>Keeps the far background turning slowly: a fixed step per frame, not per second.</summary>
public sealed class RotateFarBackground : Behaviour
{
    private static readonly Vector3 Step = new(0.1f, 0.1f, 0.1f);

    protected override void Start()
    {
        // Contacts with the background use the physics defaults.
        if (SceneObject.GetComponent<MeshCollider>() is { } collider) collider.AssignedMaterial = null;
    }

    protected override void Update() => Transform.Rotate(Step, TurnAxes.Own);
}
