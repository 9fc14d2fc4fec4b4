using Zentaro.Game.Replays;

namespace Zentaro.Desktop.Stats;

/// <summary>One finished game as the stats history keeps it.</summary>
/// <param name="ColourBurstsByFace">Cubes that burst in colour lines, by colour (indexed by the face).</param>
/// <param name="LongestLine">The most cubes in one line that burst together (0 in games kept before it was recorded).</param>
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
    int ClockTokens,
    int LongestLine = 0);
