using System.Numerics;
using Zentaro.Engine;
using Zentaro.Game.State;

namespace Zentaro.Game.Effects;

/// <summary>The points token: spins while it flies to <see cref="target"/> and adds one point when it lands.</summary>
public sealed class BallScript : Behaviour
{
    /// <summary>The world point the token flies to.</summary>
    public Vector3 target = new(-2f, 4f, -2f);

    /// <summary>Where the landing is counted: the scene builder hands in the scene's totals.</summary>
    public GameStats Stats { get; set; } = new();

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        // The spin axis is the token's position read as a direction in its own frame; it is only for the look.
        Transform.RotateAroundLocalAxis(Transform.Position, 45f * dt);
        Transform.Position = TokenMotion.MoveTowards(Transform.Position, target, TokenMotion.Speed * dt);
        if (Vector3.Distance(Transform.Position, target) < TokenMotion.ArrivalDistance)
        {
            Data.CurrentScore += 1;
            Stats.PointsTokensLanded++;
            Destroy(SceneObject);
        }
    }
}
