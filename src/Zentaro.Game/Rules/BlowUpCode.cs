namespace Zentaro.Game.Rules;

/// <summary>What the blow-up step does with a cube.</summary>
public enum BlowUpCode
{
    /// <summary>Nothing.</summary>
    NoMatch = 0,

    /// <summary>An explosion in the cube's colour, the glass sound, a points token and a new random turn.</summary>
    ColourMatch = 1,

    /// <summary>A special explosion, the double sound, a clock token and a new random turn.</summary>
    OrientationMatch = 2,

    /// <summary>A new random turn only (every cube at the start of a new game).</summary>
    Reorient = 3,
}
