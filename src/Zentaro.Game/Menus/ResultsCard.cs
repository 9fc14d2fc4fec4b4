using System.Globalization;
using Zentaro.Engine;
using Zentaro.Engine.Ui;

using Zentaro.Game.Board;
using Zentaro.Game.Effects;
using Zentaro.Game.Platform;
using Zentaro.Game.Replays;
using Zentaro.Game.Services;
using Zentaro.Game.State;

namespace Zentaro.Game.Menus;

/// <summary>
/// The card at the end of each game: the game's score, the personal best ("New best!" when this game is one), the
/// rank on the web leaderboard once a reply holds the player's row, the cubes burst by colour and the longest
/// line. It tallies the game while it runs, shows itself when the end of the game has been handled, and hides
/// when the next game starts. The try-again and leaderboard buttons are the scene's own, beside it.
/// </summary>
public sealed class ResultsCard : Behaviour
{
    /// <summary>The card's panel object, shown at the end of a game.</summary>
    public SceneObject? Card;

    public Text? ScoreText;

    public Text? BestText;

    /// <summary>Shown only when the game just played is a new best.</summary>
    public SceneObject? NewBest;

    public Text? RankText;

    /// <summary>One count per face, in <see cref="DrawCubes.Face"/> order.</summary>
    public Text[] FaceCounts = [];

    public Text? LinesText;

    /// <summary>Where the personal best file lives; the data directory when not set.</summary>
    public string? Directory;

    /// <summary>The score over the seconds of the game just played.</summary>
    public Plot? CurvePlot;

    /// <summary>Plays the game just played again (its kept replay).</summary>
    public Button? WatchButton;

    /// <summary>The focus of the buttons round the board: on try-again while the card shows.</summary>
    public ScreenFocus? Focus;

    /// <summary>The try-again button beside the card, which has the focus when the card shows.</summary>
    public Button? TryAgainButton;

    private ReplayWatch? _watch;

    private readonly GameResults _results = new();
    private readonly List<Burst> _blowUp = [];
    private IWebLeaderboardClient? _client;
    private CountryDetectionScript? _country;
    private string? _rankedTable;
    private long _seenBursts;
    private DrawCubes? _board;
    private int _phase;
    private double _gameStart;

    /// <summary>The player's best game.</summary>
    public PersonalBest? Best { get; private set; }

    /// <summary>The tallies of the game running or just ended.</summary>
    public GameResults Results => _results;

    /// <summary>Whether the game just ended is a new best.</summary>
    public bool IsNewBest { get; private set; }

    /// <summary>The score of the game the card shows.</summary>
    public long Score { get; private set; }

    protected override void Start()
    {
        Best = PersonalBest.Load(Directory ?? GamePaths.PersistentDataPath);
        _client = WebLeaderboard.Find(Scene);
        _country = Scene.FindComponent<CountryDetectionScript>();
        _seenBursts = Scene.FindComponent<DrawCubes>()?.RecentBursts.Total ?? 0;
        _phase = Data.GameOver;
        _gameStart = Time.Time;
        _watch = Scene.FindComponent<ReplayWatch>();
        WatchButton?.AddClickHandler(() => _watch?.WatchLastGame());
        Hide();
    }

    protected override void OnInterface()
    {
        if (WatchButton is not null && Card is { ActiveFlag: true }) WatchButton.Interactable = _watch is { CanWatch: true, LastGame: not null };
    }

    /// <summary>Whether the card shows now.</summary>
    public bool Showing => Card is { ActiveFlag: true };

    /// <summary>
    /// Sets the card as it stood at <paramref name="phase"/>, showing the game that ended with <paramref name="score"/>
    /// or hidden, with the player's best (a game kept on its own begins at the card of the game before it).
    /// </summary>
    public void Continue(int phase, bool showing, long score, long best, IReadOnlyList<int> bestCurve)
    {
        Best?.Continue(best, bestCurve);
        _phase = phase;
        Score = score;
        if (ScoreText is not null) ScoreText.Value = score.ToString(CultureInfo.InvariantCulture);
        if (showing) Show();
        else Hide();
    }

    private void Show()
    {
        if (Card is null) return;
        Card.SetActive(true);
        Focus?.Hold(TryAgainButton);
    }

    private void Hide()
    {
        if (Card is { ActiveFlag: true }) Focus?.Release();
        Card?.SetActive(false);
    }

    protected override void Update()
    {
        // A new game's tallies start before this frame's bursts are read: the bursts of the frame in which the
        // game began (the board renewed at try-again makes lines at once) are the new game's.
        int phase = Data.GameOver;
        if (phase == GamePhase.Playing && _phase != GamePhase.Playing) StartGame();
        TallyBursts();
        if (phase == GamePhase.Playing) _results.NoteScore(Time.Time - _gameStart, Data.CurrentScore);
        if (phase == GamePhase.EndHandled && _phase is GamePhase.Playing or GamePhase.TimeUp) EndGame();
        if (phase == GamePhase.TryAgain && Card is { ActiveFlag: true }) Hide();
        _phase = phase;
        if (Card is { ActiveFlag: true }) ShowRank();
    }

    private void StartGame()
    {
        _results.Clear();
        _gameStart = Time.Time;
        IsNewBest = false;
        Hide();
    }

    private void EndGame()
    {
        Score = Data.CurrentScore;
        IsNewBest = Best!.Offer(Score, _results.Curve);
        var inv = CultureInfo.InvariantCulture;
        if (ScoreText is not null) ScoreText.Value = Score.ToString(inv);
        if (BestText is not null) BestText.Value = "Best: " + Best.Score.ToString(inv);
        NewBest?.SetActive(IsNewBest);
        for (int f = 0; f < FaceCounts.Length && f < _results.BurstsByFace.Count; f++)
        {
            FaceCounts[f].Value = _results.BurstsByFace[f].ToString(inv);
        }

        if (LinesText is not null)
        {
            LinesText.Value = string.Create(inv, $"Longest line: {_results.LongestLine}   Clock bursts: {_results.OrientationBursts}");
        }

        if (RankText is not null) RankText.Value = "";
        _rankedTable = null;
        if (CurvePlot is not null)
        {
            // The score at every whole second, and where it ended.
            var curve = new float[_results.Curve.Count + 1];
            for (int i = 0; i < _results.Curve.Count; i++) curve[i] = _results.Curve[i];
            curve[^1] = Score;
            CurvePlot.SetValues(curve);
        }

        Show();
    }

    // The rank waits for a reply that holds the player's row; each new table is read once.
    private void ShowRank()
    {
        if (_client is null || RankText is null) return;
        string table = _client.TableText;
        if (ReferenceEquals(table, _rankedTable)) return;
        _rankedTable = table;
        string name = WebLeaderboardFormat.CleanName(Data.LocalUserName ?? "");
        string? country = _country?.CountryTxt?.Value is { Length: > 0 } shown ? shown : Data.CountryCode;
        RankText.Value = Rank(_client.SortedList(), name, Data.CountryCode, country) ?? "";
    }

    /// <summary>
    /// "#12 worldwide, #3 in Germany": the player's place among all rows, and among the rows of the player's
    /// country; only the first part without a country; null when the rows do not hold the player.
    /// </summary>
    public static string? Rank(IReadOnlyList<LeaderboardRow> rows, string name, string? countryCode, string? countryName)
    {
        ArgumentNullException.ThrowIfNull(rows);
        int inCountry = 0;
        for (int i = 0; i < rows.Count; i++)
        {
            bool sameCountry = !string.IsNullOrEmpty(countryCode) && rows[i].ShortText == countryCode;
            if (sameCountry) inCountry++;
            if (rows[i].Name != name) continue;
            var inv = CultureInfo.InvariantCulture;
            string world = string.Create(inv, $"#{i + 1} worldwide");
            return sameCountry && !string.IsNullOrEmpty(countryName) ? string.Create(inv, $"{world}, #{inCountry} in {countryName}") : world;
        }

        return null;
    }

    // Explosions of one blow-up share their start time; the log holds them newest first.
    private void TallyBursts()
    {
        // The board is looked for only until it is found (a search walks every object of the scene), and again
        // if it goes.
        if (_board is null || _board.SceneObject.IsDestroyed) _board = Scene.FindComponent<DrawCubes>();
        var log = _board?.RecentBursts;
        if (log is null || log.Total == _seenBursts) return;
        int fresh = (int)Math.Min(log.Total - _seenBursts, log.Count);
        _seenBursts = log.Total;
        _blowUp.Clear();
        double time = double.NaN;
        for (int age = fresh - 1; age >= 0; age--)
        {
            var b = log[age];
            if (b.Kind != BurstKind.Explosion) continue;
            if (b.StartTime != time && _blowUp.Count > 0)
            {
                _results.AddBlowUp(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_blowUp));
                _blowUp.Clear();
            }

            time = b.StartTime;
            _blowUp.Add(b);
        }

        if (_blowUp.Count > 0) _results.AddBlowUp(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_blowUp));
    }
}
