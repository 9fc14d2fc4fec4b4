namespace Zentaro.Game;

/// <summary>Running totals of what happened in play, for the headless summary and the benchmarks.</summary>
public static class GameStats
{
    public static int TurnsStarted;
    public static int ColourCubes;
    public static int OrientationCubes;
    public static int PiecesCreated;
    public static int PointsTokensLanded;
    public static int ClockTokensLanded;

    public static void Reset()
    {
        TurnsStarted = 0;
        ColourCubes = 0;
        OrientationCubes = 0;
        PiecesCreated = 0;
        PointsTokensLanded = 0;
        ClockTokensLanded = 0;
    }
}
