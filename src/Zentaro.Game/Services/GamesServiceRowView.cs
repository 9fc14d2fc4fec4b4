using System.Globalization;
using Zentaro.Engine;
using Zentaro.Engine.Ui;

namespace Zentaro.Game.Services;

/// <summary>One row of the "Games service" tab: rank, display name and score of a loaded games-service row.</summary>
public sealed class GamesServiceRowView : Behaviour, IListRow
{
    /// <summary>Where the rows come from.</summary>
    public LeaderboardManager? Manager;

    /// <summary>Shows the rank.</summary>
    public Text? uiRank;

    /// <summary>Shows the display name.</summary>
    public Text? uiName;

    /// <summary>Shows the score.</summary>
    public Text? uiScore;

    /// <summary>Shows list position <paramref name="position"/> (0-based).</summary>
    public void UpdateItem(int position)
    {
        var rows = Manager?.Rows ?? [];
        var row = position >= 0 && position < rows.Count ? rows[position] : null;
        if (uiRank is not null) uiRank.Value = row is null ? "" : row.Rank.ToString(CultureInfo.InvariantCulture) + ".";
        if (uiName is not null) uiName.Value = row?.DisplayName ?? "";
        if (uiScore is not null) uiScore.Value = row?.Value.ToString(CultureInfo.InvariantCulture) ?? "";
    }
}
