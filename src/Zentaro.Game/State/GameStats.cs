using Zentaro.Game.Board;

namespace Zentaro.Game.State;

/// <summary>
/// Running totals of what happened in one game scene, for the run summary and the benchmarks. The scene builder
/// makes one per scene and hands it to everything that counts, so two scenes in one process never share totals.
/// </summary>
public sealed class GameStats
{
    /// <summary>Cube turns started by swipes.</summary>
    public int TurnsStarted { get; internal set; }

    /// <summary>Cubes that burst in a colour line.</summary>
    public int ColourCubes { get; internal set; }

    /// <summary>Cubes that burst in an orientation line.</summary>
    public int OrientationCubes { get; internal set; }

    /// <summary>Explosion pieces made.</summary>
    public int PiecesCreated { get; internal set; }

    /// <summary>Points tokens that reached the score.</summary>
    public int PointsTokensLanded { get; internal set; }

    /// <summary>Clock tokens that reached the clock.</summary>
    public int ClockTokensLanded { get; internal set; }

    /// <summary>Cubes that burst in a colour line, by the colour they showed (indexed by <see cref="DrawCubes.Face"/>).</summary>
    public int[] ColourCubesByFace { get; } = new int[6];

    /// <summary>Sets every total back to zero.</summary>
    public void Reset()
    {
        TurnsStarted = 0;
        ColourCubes = 0;
        OrientationCubes = 0;
        PiecesCreated = 0;
        PointsTokensLanded = 0;
        ClockTokensLanded = 0;
        Array.Clear(ColourCubesByFace);
    }
}
