using System.Globalization;
using Zentaro.Engine;
using Zentaro.Engine.Ui;
using Zentaro.Game.Platform;
using Zentaro.Game.Replays;
using Zentaro.Game.State;

namespace Zentaro.Game.Menus;

/// <summary>
/// The stats page of the pause menu: the number of games, the best and the average score, the score over the last
/// games as a line, the cubes burst by colour as bars and the longest line, read from the player's history each
/// time the page opens. Without games it shows a friendly note instead.
/// </summary>
public sealed class StatsPage : Behaviour
{
    /// <summary>Games the score line shows.</summary>
    public const int RecentGames = 30;

    /// <summary>The player's history; none (headless, or no history this run) shows the empty page.</summary>
    public IStatsSource? Source;

    /// <summary>The figures and plots, shown when there are games.</summary>
    public SceneObject? Content;

    /// <summary>The note shown instead when there are none.</summary>
    public Text? EmptyNote;

    public Text? GamesText;

    public Text? BestText;

    public Text? AverageText;

    /// <summary>The caption over the score line ("Score, last 12 games").</summary>
    public Text? ScoreCaption;

    public Plot? ScorePlot;

    public Plot? BurstPlot;

    public Text? LongestLineText;

    /// <summary>Chooses one of the kept replays.</summary>
    public Choice? ReplayChoice;

    /// <summary>Watches the chosen replay.</summary>
    public Button? WatchButton;

    /// <summary>Where the kept replays are (the data directory); the game's when not set.</summary>
    public string? Directory;

    private IReadOnlyList<KeptReplay> _replays = [];

    /// <summary>The kept replays the page offers, in the choice's order.</summary>
    public IReadOnlyList<KeptReplay> Replays => _replays;

    /// <summary>The figures shown last.</summary>
    public StatsFigures? Shown { get; private set; }

    /// <summary>Reads the history and the kept replays again and shows them.</summary>
    public void Refresh()
    {
        Show(Source?.Read(RecentGames));
        ShowReplays(KeptReplays.List(Directory ?? GamePaths.PersistentDataPath));
    }

    /// <summary>Offers <paramref name="replays"/> to watch.</summary>
    public void ShowReplays(IReadOnlyList<KeptReplay> replays)
    {
        _replays = replays;
        if (ReplayChoice is not null)
        {
            ReplayChoice.Options = replays.Count == 0 ? ["None yet"] : [.. replays.Select(r => r.Label)];
            ReplayChoice.Index = 0;
            ReplayChoice.Interactable = replays.Count > 1;
        }

        if (WatchButton is not null) WatchButton.Interactable = replays.Count > 0 && Scene.FindComponent<ReplayWatch>() is { CanWatch: true };
    }

    /// <summary>Watches the replay the choice shows.</summary>
    public void WatchChosen()
    {
        int i = ReplayChoice?.Index ?? 0;
        if (i < _replays.Count) Scene.FindComponent<ReplayWatch>()?.Watch(_replays[i].Path);
    }

    /// <summary>Shows <paramref name="figures"/>; null is a history that cannot be read.</summary>
    public void Show(StatsFigures? figures)
    {
        Shown = figures;
        bool any = figures is { Games: > 0 };
        Content?.SetActive(any);
        if (EmptyNote is not null)
        {
            EmptyNote.SceneObject.SetActive(!any);
            EmptyNote.Value = figures is null && Source is not null
                ? "Your stats cannot be read just now.\nYour games are still kept."
                : "No games yet.\nFinish a game and your scores,\nbursts and best show here.";
        }

        if (!any) return;
        var inv = CultureInfo.InvariantCulture;
        if (GamesText is not null) GamesText.Value = figures!.Games.ToString(inv);
        if (BestText is not null) BestText.Value = figures!.Best.ToString(inv);
        if (AverageText is not null) AverageText.Value = figures!.Average.ToString("0.#", inv);
        int recent = figures!.RecentScores.Count;
        if (ScoreCaption is not null) ScoreCaption.Value = recent == 1 ? "Score, last game" : string.Create(inv, $"Score, last {recent} games");
        ScorePlot?.SetValues(figures.RecentScores);
        if (BurstPlot is not null)
        {
            Span<float> bars = stackalloc float[6];
            for (int f = 0; f < 6 && f < figures.BurstsByFace.Count; f++) bars[f] = figures.BurstsByFace[f];
            BurstPlot.SetValues(bars);
        }

        if (LongestLineText is not null) LongestLineText.Value = string.Create(inv, $"Longest line: {figures.LongestLine}");
    }
}
