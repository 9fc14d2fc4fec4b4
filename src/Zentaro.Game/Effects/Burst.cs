using System.Numerics;
using Zentaro.Engine;

namespace Zentaro.Game.Effects;

/// <summary>
/// One effect that went off: its kind, where, when, whether it came from a special blow-up, and the colour the
/// blow-up asked for (the cube's front colour for a colour line).
/// </summary>
public readonly record struct Burst(BurstKind Kind, Vector3 Position, double StartTime, bool Special, Color32 Colour = default)
{
    /// <summary>How far through its visible life the burst is at <paramref name="now"/>: 0 at start, 1 or more when over.</summary>
    public float Progress(double now) => (float)((now - StartTime) / BurstEffect.DurationOf(Kind));
}
