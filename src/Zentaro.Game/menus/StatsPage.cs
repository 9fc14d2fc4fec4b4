using System.Globalization;
using Zentaro.Engine;
using Zentaro.Engine.Ui;

namespace Zentaro.Game;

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
    public GameObject? Content;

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

    /// <summary>The figures shown last.</summary>
    public StatsFigures? Shown { get; private set; }

    /// <summary>Reads the history again and shows it.</summary>
    public void Refresh() => Show(Source?.Read(RecentGames));

    /// <summary>Shows <paramref name="figures"/>; null is a history that cannot be read.</summary>
    public void Show(StatsFigures? figures)
    {
        Shown = figures;
        bool any = figures is { Games: > 0 };
        Content?.SetActive(any);
        if (EmptyNote is not null)
        {
            EmptyNote.GameObject.SetActive(!any);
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
