using System.Numerics;

namespace Zentaro.Game;

/// <summary>One effect that went off: its kind, where, when, and whether it came from a special blow-up.</summary>
public readonly record struct Burst(BurstKind Kind, Vector3 Position, double StartTime, bool Special)
{
    /// <summary>How far through its visible life the burst is at <paramref name="now"/>: 0 at start, 1 or more when over.</summary>
    public float Progress(double now) => (float)((now - StartTime) / BurstEffect.DurationOf(Kind));
}
