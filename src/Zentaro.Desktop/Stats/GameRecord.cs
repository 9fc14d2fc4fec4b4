using Zentaro.Game;

namespace Zentaro.Desktop.Stats;

/// <summary>One finished game as the stats history keeps it.</summary>
/// <param name="ColourBurstsByFace">Cubes that burst in colour lines, by colour (indexed by the face).</param>
public sealed record GameRecord(
    DateTime PlayedAtUtc,
    GameMode Mode,
    DateOnly? DailyDate,
    long Score,
    double Seconds,
    int Swipes,
    int ColourBursts,
    int OrientationBursts,
    IReadOnlyList<int> ColourBurstsByFace,
    int PointsTokens,
    int ClockTokens);
