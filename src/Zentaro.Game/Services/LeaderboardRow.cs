namespace Zentaro.Game.Services;

/// <summary>One row of the web leaderboard's table text.</summary>
/// <param name="Name">The player name (first field).</param>
/// <param name="Score">The score; 0 when missing or not a decimal integer.</param>
/// <param name="Seconds">The seconds; 0 when missing or not a decimal integer.</param>
/// <param name="ShortText">The short text (the player's country code); empty when missing.</param>
/// <param name="Date">The date text; empty when missing.</param>
public sealed record LeaderboardRow(string Name, int Score, int Seconds, string ShortText, string Date)
{
    /// <summary>The score as decimal text, made once per row rather than at every copy.</summary>
    public string ScoreText { get; } = Score.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
