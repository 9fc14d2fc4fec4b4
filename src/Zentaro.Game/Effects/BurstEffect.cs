using System.Numerics;
using Zentaro.Engine;

using Zentaro.Game.Board;

namespace Zentaro.Game.Effects;

/// <summary>
/// Marks an effect template (the explosion flash or the smoke puff) and, on an instance, where and when it went
/// off. Instances are destroyed in the frame they are made, so the window draws the effect from
/// <see cref="DrawCubes.RecentBursts"/> instead of from the object.
/// </summary>
public sealed class BurstEffect : Component
{
    /// <summary>How long the window shows the flash of an explosion, in seconds: a short glow, gone before the board must read again.</summary>
    public const float FlashSeconds = 0.22f;

    /// <summary>How long the window shows a smoke puff, in seconds.</summary>
    public const float PuffSeconds = 0.6f;

    public BurstKind Kind { get; set; }

    /// <summary>World position at which the instance was made.</summary>
    public Vector3 Position { get; set; }

    /// <summary>Game time at which the instance was made.</summary>
    public double StartTime { get; set; }

    /// <summary>How long an effect of the kind stays visible.</summary>
    public static float DurationOf(BurstKind kind) => kind == BurstKind.Explosion ? FlashSeconds : PuffSeconds;
}
