using System.Globalization;
using System.Text;
using Zentaro.Engine;
using Zentaro.Engine.Ui;
using Zentaro.Game.Platform;
using Zentaro.Game.Replays;
using Zentaro.Game.State;

namespace Zentaro.Game.Services;

/// <summary>
/// The "Today" tab of the leaderboard panel: the daily round's best players of the day, the world's or the player's
/// country's, asked of the daily board each time the tab opens or switches; the replay of any of them can be watched.
/// </summary>
public sealed class DailyBoardView : Behaviour
{
    /// <summary>Rows the tab lists.</summary>
    public const int Shown = 10;

    /// <summary>The daily board.</summary>
    public IDailyBoardClient? Board;

    /// <summary>The tab's object, shown over the panel's list.</summary>
    public SceneObject? View;

    /// <summary>Where the rows are written.</summary>
    public Text? RowsText;

    /// <summary>The title, naming the day and whose board it is.</summary>
    public Text? Title;

    /// <summary>The button that switches between the world and the player's country.</summary>
    public Button? Scope;

    /// <summary>The tab's button in the panel's tab row, lit while the tab is in front.</summary>
    public Button? TabButton;

    /// <summary>The other tabs' buttons: pressing one brings its tab to the front again.</summary>
    public IReadOnlyList<Button> OtherTabs = [];

    /// <summary>Chooses whose replay to watch among the rows shown.</summary>
    public Choice? ReplayChoice;

    /// <summary>Watches the chosen player's best replay of the day.</summary>
    public Button? WatchButton;

    private static readonly Color Active = new(0.15f, 0.65f, 0.35f, 1);
    private static readonly Color Idle = new(0.22f, 0.24f, 0.36f, 1);

    private bool _country;
    private int _asked;
    private DateOnly _day;
    private IReadOnlyList<DailyBoardRow> _rows = [];

    /// <summary>The rows shown (at most <see cref="Shown"/>), whose replays the tab offers.</summary>
    public IReadOnlyList<DailyBoardRow> Rows => _rows;

    /// <summary>Says why a replay is not showing (it could not be fetched); empty otherwise.</summary>
    public string WatchProblem { get; private set; } = "";

    /// <summary>Opens the tab, or closes it when it is open.</summary>
    public void Toggle()
    {
        if (View is null) return;
        if (View.ActiveFlag) Close();
        else Open();
    }

    /// <summary>Brings the tab to the front and asks for the day's board.</summary>
    public void Open()
    {
        if (View is null) return;
        View.SetActive(true);
        if (TabButton is not null) TabButton.Color = Active;
        foreach (var other in OtherTabs) other.Color = Idle;
        Ask();
    }

    /// <summary>Puts the tab away (another tab was chosen).</summary>
    public void Close()
    {
        View?.SetActive(false);
        if (TabButton is not null) TabButton.Color = Idle;
    }

    /// <summary>
    /// Fetches the chosen player's best replay of the day into the data directory's "replays/watched" folder and
    /// watches it (the file is named by the day and the rank, never by the player's name).
    /// </summary>
    public void WatchChosen()
    {
        int i = ReplayChoice?.Index ?? 0;
        if (Board is null || i >= _rows.Count) return;
        var row = _rows[i];
        var day = _day;
        WatchProblem = "";
        Board.Replay(day, row.Name, bytes =>
        {
            if (bytes is null or { Length: 0 })
            {
                WatchProblem = "That replay cannot be fetched just now.";
                if (RowsText is not null) RowsText.Value = Format(_rows) + "\n\n" + WatchProblem;
                return;
            }

            string folder = Path.Combine(GamePaths.PersistentDataPath, "replays", "watched");
            string path = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"daily-{DailyRound.Format(day)}-{row.Rank}.zrpl"));
            try
            {
                Directory.CreateDirectory(folder);
                AtomicFile.WriteAllBytes(path, bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The replay of {row.Name} could not be kept in '{path}': {e.Message}");
                return;
            }

            Scene.FindComponent<ReplayWatch>()?.Watch(path);
        });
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
        _day = day;
        ShowRows([]);
        if (Board is null) return;
        int asked = ++_asked;
        Board.Top(day, country, rows =>
        {
            // Only the latest question's answer is shown.
            if (asked != _asked) return;
            if (RowsText is not null) RowsText.Value = Format(rows);
            ShowRows(rows ?? []);
        });
    }

    private void ShowRows(IReadOnlyList<DailyBoardRow> rows)
    {
        _rows = [.. rows.Take(Shown)];
        if (ReplayChoice is not null)
        {
            ReplayChoice.Options = _rows.Count == 0 ? ["Nobody yet"] : [.. _rows.Select(r => string.Create(CultureInfo.InvariantCulture, $"{r.Rank}. {Short(r.Name, 10)} {r.Score}"))];
            ReplayChoice.Index = 0;
            ReplayChoice.Interactable = _rows.Count > 1;
        }

        if (WatchButton is not null) WatchButton.Interactable = _rows.Count > 0 && Scene.FindComponent<ReplayWatch>() is { CanWatch: true };
    }

    private static string Short(string name, int most) => name.Length > most ? name[..(most - 1)] + "…" : name;

    /// <summary>The rows as lines of rank, name, score and country; a line of its own when there are none.</summary>
    public static string Format(IReadOnlyList<DailyBoardRow>? rows)
    {
        if (rows is null) return "The daily board cannot be reached.";
        if (rows.Count == 0) return "Nobody has played today's round yet.";
        var text = new StringBuilder();
        foreach (var row in rows.Take(Shown))
        {
            if (text.Length > 0) text.Append('\n');
            string name = Short(row.Name, 16);
            text.Append(CultureInfo.InvariantCulture, $"{row.Rank}. {name}  {row.Score}  {row.Country}");
        }

        return text.ToString();
    }
}
