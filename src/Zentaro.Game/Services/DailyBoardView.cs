using System.Globalization;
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

    /// <summary>The list of the day's rows, in the web board's look.</summary>
    public ScrollList? List;

    /// <summary>What the list has to say instead of rows: on its way, nobody yet, not reachable; empty with rows.</summary>
    public Text? RowsText;

    /// <summary>The line under the list that says why a replay could not be watched.</summary>
    public Text? ProblemText;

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

    /// <summary>What the view covers (the other tabs' lists): their controls take no keyboard focus while it shows.</summary>
    public IReadOnlyList<SceneObject> Covered = [];

    private static readonly Color Active = new(0.15f, 0.65f, 0.35f, 1);
    private static readonly Color Idle = new(0.22f, 0.24f, 0.36f, 1);

    private string? _nameShown;
    private bool _country;
    private int _asked;
    private DateOnly _day;
    private IReadOnlyList<DailyBoardRow> _rows = [];

    /// <summary>The rows shown (at most <see cref="Shown"/>), whose replays the tab offers.</summary>
    public IReadOnlyList<DailyBoardRow> Rows => _rows;

    /// <summary>Says why a replay is not showing (it could not be fetched); empty otherwise.</summary>
    public string WatchProblem { get; private set; } = "";

    /// <summary>The place in <see cref="Rows"/> whose replay is chosen.</summary>
    public int ChosenIndex => ReplayChoice?.Index ?? 0;

    // The panel stands the game still while it is open; the rows still follow the player's name.
    protected override bool UpdatesWhilePaused => true;

    // A sign-in that finishes while the tab shows gives the player another name: the own row is lit again.
    protected override void Update()
    {
        if (ReferenceEquals(_nameShown, Data.LocalUserName)) return;
        _nameShown = Data.LocalUserName;
        List?.Refresh();
    }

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
        CoveredTakeFocus(false);
        Ask();
    }

    /// <summary>Puts the tab away (another tab was chosen).</summary>
    public void Close()
    {
        View?.SetActive(false);
        if (TabButton is not null) TabButton.Color = Idle;
        CoveredTakeFocus(true);
    }

    /// <summary>
    /// Fetches the chosen player's best replay of the day into the data directory's "replays/watched" folder and
    /// watches it (the file is named by the day and the rank, never by the player's name).
    /// </summary>
    private void CoveredTakeFocus(bool take)
    {
        if (Covered.Count == 0) return;
        foreach (var o in Scene.Objects)
        {
            if (!IsUnder(o)) continue;
            foreach (var c in o.Components)
            {
                if (c is Control control) control.Interactable = take;
            }
        }
    }

    private bool IsUnder(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            foreach (var covered in Covered)
            {
                if (ReferenceEquals(p, covered)) return true;
            }
        }

        return false;
    }

    public void WatchChosen()
    {
        int i = ReplayChoice?.Index ?? 0;
        if (Board is null || i >= _rows.Count) return;
        var row = _rows[i];
        var day = _day;
        ShowProblem("");
        Board.Replay(day, row.Name, bytes =>
        {
            if (bytes is null or { Length: 0 })
            {
                ShowProblem("That replay cannot be fetched just now.");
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
        ShowProblem("");
        _day = day;
        ShowRows([]);
        if (Board is null) return;
        int asked = ++_asked;
        Board.Top(day, country, rows =>
        {
            // Only the latest question's answer is shown.
            if (asked != _asked) return;
            if (RowsText is not null) RowsText.Value = Status(rows);
            ShowRows(rows ?? []);
        });
    }

    /// <summary>The chosen replay changed: its row is outlined and scrolled into view.</summary>
    public void ChoiceChanged()
    {
        if (List is null) return;
        float top = ChosenIndex * List.RowHeight;
        if (top < List.ScrollPosition) List.ScrollTo(top);
        else if (top + List.RowHeight > List.ScrollPosition + List.Size.Y) List.ScrollTo(top + List.RowHeight - List.Size.Y);
        List.Refresh();
    }

    private void ShowProblem(string problem)
    {
        WatchProblem = problem;
        if (ProblemText is not null) ProblemText.Value = problem;
    }

    private void ShowRows(IReadOnlyList<DailyBoardRow> rows)
    {
        _rows = [.. rows.Take(Shown)];
        if (ReplayChoice is not null)
        {
            // Rank and name only: the score stands in the row the choice outlines.
            ReplayChoice.Options = _rows.Count == 0 ? ["Nobody yet"] : [.. _rows.Select(r => string.Create(CultureInfo.InvariantCulture, $"{r.Rank}. {Isolated(Short(r.Name, 12))}"))];
            ReplayChoice.Index = 0;
            ReplayChoice.Interactable = _rows.Count > 1;
        }

        if (List is not null)
        {
            List.ItemCount = _rows.Count;
            List.ScrollTo(0);
            List.Refresh();
        }

        if (WatchButton is not null) WatchButton.Interactable = _rows.Count > 0 && Scene.FindComponent<ReplayWatch>() is { CanWatch: true };
    }

    // A shortened name never ends in half an emoji.
    private static string Short(string name, int most)
    {
        if (name.Length <= most) return name;
        int keep = char.IsHighSurrogate(name[most - 2]) ? most - 2 : most - 1;
        return name[..keep] + "…";
    }

    // A name between isolate marks is laid out on its own: a right-to-left name stays after its rank instead of
    // turning the option around it.
    private static string Isolated(string name) => "\u2068" + name + "\u2069";

    /// <summary>What the tab says in place of rows: why there are none, or nothing when there are some.</summary>
    public static string Status(IReadOnlyList<DailyBoardRow>? rows) => rows switch
    {
        null => "The daily board cannot be reached.",
        { Count: 0 } => "Nobody has played today's round yet.",
        _ => "",
    };
}
