using System.Globalization;
using Zentaro.Engine;
using Zentaro.Engine.Ui;
using Zentaro.Game.SceneParts;

namespace Zentaro.Game.Services;

/// <summary>
/// One row of the "Today" tab's list, in the web board's look: each time the list places the row it shows that
/// place of the day's board (rank, flag, name, zero-padded score), the player's own row in the own-row colour,
/// and the row whose replay is chosen outlined.
/// </summary>
public sealed class DailyBoardRowItem : Behaviour, IListRow
{
    /// <summary>Background of the rows that are not the player's.</summary>
    public static readonly Color RowColor = new(1f, 1f, 1f, 1f);

    /// <summary>The tab whose rows are shown.</summary>
    public DailyBoardView? Board;

    /// <summary>The row's widgets.</summary>
    public LeaderboardRowWidgets? Widgets;

    /// <summary>The outline behind the row, shown while its replay is the chosen one.</summary>
    public Image? Chosen;

    /// <summary>Shows place <paramref name="count"/> (0-based) of the tab's rows.</summary>
    public void UpdateItem(int count)
    {
        if (Board is null || Widgets is not { } w) return;
        var rows = Board.Rows;
        if ((uint)count >= (uint)rows.Count) return;
        var row = rows[count];
        w.Rank.Value = row.Rank.ToString(CultureInfo.InvariantCulture) + ".";
        w.Name.Value = row.Name;
        w.Score.Value = Item.FormatScore(row.Score);
        // A row without a country shows no flag rather than another country's.
        w.Flag.Picture = string.IsNullOrEmpty(row.Country) ? null : row.Country;
        w.Background.Color = Item.IsOwnName(row.Name) ? Item.OwnRowColor : RowColor;
        Chosen?.SceneObject.SetActive(Board.ChosenIndex == count && rows.Count > 1);
    }
}
