/*
 * Lays out the stats page once and wires its widgets into a StatsPage, which fills them later. The
 * figures and plots hang under one content object, so StatsPage.Show can swap them as a group for
 * the empty note, which sits directly on the page. Back, the replay choice and Watch are also on
 * the page itself and stay when the content is hidden. The caller still has to give the returned
 * behaviour its Source, call Refresh when the page opens, and handle the Back button.
 */
using System.Numerics;
using Zentaro.Engine;
using Zentaro.Engine.Ui;

using Zentaro.Game.Board;
using Zentaro.Game.Platform;
using Zentaro.Game.SceneParts;

namespace Zentaro.Game.Menus;

/// <summary>
/// Builds the stats page as a page of the pause menu: three figures across the top (games, best, average), the
/// score line, the bars of the cubes burst by colour in the faces' colours, the longest line, the kept replays to watch, and a Back button.
/// </summary>
public static class StatsPagePanel
{
    private static readonly Color Line = new(1f, 0.78f, 0.30f, 1);

    /// <summary>Builds the page into <paramref name="page"/> (a pause-menu page, hidden) and returns its behaviour and Back button.</summary>
    public static (StatsPage Page, Button Back) Build(Scene scene, SceneObject page, int layer)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(page);
        float width = PauseMenuBuilder.PageWidth;
        AddText(page, "StatsTitle", "Stats", 40, new Vector2(0, 375), width, PanelStyle.Title, layer);

        var content = page.CreateChild("StatsContent");
        // Returns the value's text, left empty for StatsPage.Show to fill; the caption is fixed
        // and needs no reference. Columns stand 150 apart and are 140 wide, which leaves 10
        // between neighbours.
        Text Figure(string name, string caption, float x)
        {
            AddText(content, name + "Caption", caption, 18, new Vector2(x, 272), 140, PanelStyle.Soft, layer);
            return AddText(content, name, "", 36, new Vector2(x, 305), 140, PanelStyle.Ink, layer);
        }

        var games = Figure("StatsGames", "Games", -150);
        var best = Figure("StatsBest", "Best", 0);
        var average = Figure("StatsAverage", "Average", 150);

        // Starts empty because the wording depends on how many scores there are: "Score, last
        // game" for one, "Score, last 12 games" for twelve.
        var scoreCaption = AddText(content, "StatsScoreCaption", "", 22, new Vector2(0, 220), width, PanelStyle.Ink, layer);
        var scorePlot = content.CreateChild("StatsScorePlot").AddComponent(new Plot
        {
            Kind = PlotKind.Line,
            Offset = new Vector2(0, 100),
            Size = new Vector2(width - 20, 200),
            Color = Line,
            Layer = layer,
        });

        AddText(content, "StatsBurstCaption", "Cubes burst by colour", 22, new Vector2(0, -28), width, PanelStyle.Ink, layer);
        var colours = new Color[6];
        // Colour f must belong to the same face as bar f, which StatsPage.Show takes from
        // BurstsByFace[f]; both loops run over six faces.
        for (int f = 0; f < 6; f++) colours[f] = DrawCubes.FaceColor((DrawCubes.Face)f);
        var burstPlot = content.CreateChild("StatsBurstPlot").AddComponent(new Plot
        {
            Kind = PlotKind.Bars,
            Offset = new Vector2(0, -140),
            Size = new Vector2(width - 20, 180),
            BarColors = colours,
            Layer = layer,
        });
        var longest = AddText(content, "StatsLongestLine", "", 22, new Vector2(0, -248), width, PanelStyle.Ink, layer);

        // The kept replays: the best and the last games.
        var replays = page.CreateChild("StatsReplayChoice").AddComponent(new Choice
        {
            Caption = "Replay",
            FontSize = 22,
            Offset = new Vector2(-62, -302),
            Size = new Vector2(336, 54),
            Layer = layer,
        });
        // Shares a row with the choice: that spans -230 to 106 and this 114 to 230, a gap of 8.
        var watch = page.CreateChild("StatsWatchButton").AddButton("Watch", new Vector2(172, -302), new Vector2(116, 54), PanelStyle.Green, fontSize: 24, layer: layer);

        var empty = AddText(page, "StatsEmpty", "", 26, new Vector2(0, 60), width, PanelStyle.Ink, layer);
        // The note runs to three lines, while AddText made a box of only 26 * 1.3 = 33.8 high.
        empty.Size = new Vector2(width, 160);

        var back = page.CreateChild("StatsBack").AddButton("Back", new Vector2(0, -370), new Vector2(300, 68), PanelStyle.Blue, fontSize: 30, layer: layer);

        var behaviour = scene.CreateObject("StatsPageBehaviour").AddComponent(new StatsPage
        {
            Content = content,
            EmptyNote = empty,
            GamesText = games,
            BestText = best,
            AverageText = average,
            ScoreCaption = scoreCaption,
            ScorePlot = scorePlot,
            BurstPlot = burstPlot,
            LongestLineText = longest,
            ReplayChoice = replays,
            WatchButton = watch,
        });
        watch.AddClickHandler(behaviour.WatchChosen);
        // Sets content and note to a definite state before the first Refresh; the replay choice
        // gets its options only from ShowReplays.
        behaviour.Show(StatsFigures.Empty);
        return (behaviour, back);
    }

    private static Text AddText(SceneObject parent, string name, string value, float size, Vector2 offset, float width, Color colour, int layer) =>
        parent.CreateChild(name).AddText(offset, new Vector2(width, size * 1.3f), size, colour, layer: layer, value: value);
}
