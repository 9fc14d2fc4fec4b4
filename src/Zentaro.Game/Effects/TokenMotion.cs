using System.Numerics;

namespace Zentaro.Game.Effects;

/// <summary>The straight-line flight shared by the reward tokens.</summary>
public static class TokenMotion
{
    /// <summary>Token speed in units per second.</summary>
    public const float Speed = 8f;

    /// <summary>Distance below which a token counts as arrived.</summary>
    public const float ArrivalDistance = 0.001f;

    /// <summary>
    /// <paramref name="current"/> moved by at most <paramref name="maxStep"/> towards <paramref name="target"/>;
    /// the target itself when it is that close, so a token lands exactly and never overshoots.
    /// </summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxStep)
    {
        var delta = target - current;
        float distance = delta.Length();
        if (distance <= maxStep || distance == 0f) return target;
        return current + (delta / distance * maxStep);
    }
}
