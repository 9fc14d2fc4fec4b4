using System.Globalization;
using System.Text;
using Zentaro.Engine;
using Zentaro.Engine.Ui;

namespace Zentaro.Game;

/// <summary>
/// The "Today" tab of the leaderboard panel: the daily round's best players of the day, the world's or the player's
/// country's, asked of the daily board each time the tab opens or switches.
/// </summary>
public sealed class DailyBoardView : Behaviour
{
    /// <summary>Rows the tab lists.</summary>
    public const int Shown = 10;

    /// <summary>The daily board.</summary>
    public IDailyBoardClient? Board;

    /// <summary>The tab's object, shown over the panel's list.</summary>
    public GameObject? View;

    /// <summary>Where the rows are written.</summary>
    public Text? RowsText;

    /// <summary>The title, naming the day and whose board it is.</summary>
    public Text? Title;

    /// <summary>The button that switches between the world and the player's country.</summary>
    public Button? Scope;

    private bool _country;
    private int _asked;

    /// <summary>Opens the tab, or closes it when it is open.</summary>
    public void Toggle()
    {
        if (View is null) return;
        bool open = !View.ActiveSelf;
        View.SetActive(open);
        if (open) Ask();
    }

    /// <summary>Switches between the world's board and the country's, and asks again.</summary>
    public void SwitchScope()
    {
        _country = !_country && !string.IsNullOrEmpty(Data.CountryCode);
        Ask();
    }

    private void Ask()
    {
        var day = DailyRound.TodayUtc;
        string? country = _country ? Data.CountryCode : null;
        if (Title is not null) Title.Value = $"Today {DailyRound.Format(day)}" + (country is null ? " · World" : " · " + country);
        if (Scope is not null) Scope.Caption = country is null ? "My country" : "World";
        if (RowsText is not null) RowsText.Value = "…";
        if (Board is null) return;
        int asked = ++_asked;
        Board.Top(day, country, rows =>
        {
            // Only the latest question's answer is shown.
            if (asked != _asked || RowsText is null) return;
            RowsText.Value = Format(rows);
        });
    }

    /// <summary>The rows as lines of rank, name, score and country; a line of its own when there are none.</summary>
    public static string Format(IReadOnlyList<DailyBoardRow>? rows)
    {
        if (rows is null) return "The daily board cannot be reached.";
        if (rows.Count == 0) return "Nobody has played today's round yet.";
        var text = new StringBuilder();
        foreach (var row in rows.Take(Shown))
        {
            if (text.Length > 0) text.Append('\n');
            string name = row.Name.Length > 16 ? row.Name[..15] + "…" : row.Name;
            text.Append(CultureInfo.InvariantCulture, $"{row.Rank}. {name}  {row.Score}  {row.Country}");
        }

        return text.ToString();
    }
}
