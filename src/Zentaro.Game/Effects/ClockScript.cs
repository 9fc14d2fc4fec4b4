using System.Numerics;
using Zentaro.Engine;
using Zentaro.Game.State;

namespace Zentaro.Game.Effects;

/// <summary>The clock token: turns while it flies to <see cref="target"/>, then adds two seconds and asks for the tick.</summary>
public sealed class ClockScript : Behaviour
{
    /// <summary>The world point the token flies to.</summary>
    public Vector3 target = new(2f, 4f, -2f);

    /// <summary>Where the landing is counted: the scene builder hands in the scene's totals.</summary>
    public GameStats Stats { get; set; } = new();

    protected override void Start() => Transform.Rotate(new Vector3(0f, 180f, 0f));

    protected override void Update()
    {
        // Per frame, not per second: the spin speed follows the frame rate.
        Transform.Rotate(new Vector3(0f, 0f, 5f));
        Transform.Position = TokenMotion.MoveTowards(Transform.Position, target, TokenMotion.Speed * Time.DeltaTime);
        if (Vector3.Distance(Transform.Position, target) < TokenMotion.ArrivalDistance)
        {
            Stats.ClockTokensLanded++;
            Data.TimeLeft += 1;
            Data.TimeLeft += 1;
            Data.MakeClockSound = 1;
            Destroy(SceneObject);
        }
    }
}
