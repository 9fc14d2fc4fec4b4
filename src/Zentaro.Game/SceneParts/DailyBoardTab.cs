using System.Numerics;
using Zentaro.Engine;
using Zentaro.Engine.Ui;
using Zentaro.Game.Menus;
using Zentaro.Game.Platform;
using Zentaro.Game.Services;

namespace Zentaro.Game.SceneParts;

/// <summary>
/// Adds the "Today" tab to the leaderboard panel: a button in the panel's tab row and the view it opens, with the
/// day's best players and their replays to watch.
/// </summary>
public static class DailyBoardTab
{
    private const int BaseLayer = 110;

    /// <summary>Rows the list shows at once; the rest of the day's best scroll into view.</summary>
    public const int VisibleRows = 6;

    private const float Inset = 8;
    private const float RowHeight = 58;

    /// <summary>Builds the tab on <paramref name="canvas"/> (the panel's object), reading <paramref name="board"/>.</summary>
    public static DailyBoardView Build(Scene scene, SceneObject canvas, IDailyBoardClient board)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(canvas);
        var host = canvas.CreateChild("TodayTab");
        var view = canvas.CreateChild("TodayView");
        // Over the panel's own board, a little inside its edges; everything below stands relative to it.
        var panel = canvas.GetRequiredComponent<Canvas>();
        var size = new Vector2(panel.Size.X - 36, 596);
        float top = panel.Offset.Y + (panel.Size.Y / 2) - Inset;
        var area = view.AddComponent(new Canvas
        {
            Anchor = panel.Anchor,
            Offset = new Vector2(panel.Offset.X, top - (size.Y / 2)),
            Size = size,
            Color = new Color(0.09f, 0.10f, 0.20f, 1),
            Layer = BaseLayer,
        });
        float bottom = top - size.Y;
        Vector2 At(float y) => new(area.Offset.X, y);

        var title = view.CreateChild("TodayTitle").AddText(At(top - 48), new Vector2(size.X - 24, 44), 28, PanelStyle.Title, layer: BaseLayer + 1, anchor: area.Anchor);
        var scope = view.CreateChild("TodayScopeButton").AddButton("My country", At(top - 96), new Vector2(190, 44), PanelStyle.Blue, fontSize: 22, layer: BaseLayer + 2, anchor: area.Anchor);

        // The day's best in the web board's rows, between the scope button and the replay chooser.
        float listTop = top - 130, listHeight = VisibleRows * RowHeight;
        var listObject = view.CreateChild("TodayList");
        var list = listObject.AddComponent(new ScrollList
        {
            Anchor = area.Anchor,
            Offset = At(listTop - (listHeight / 2)),
            Size = new Vector2(size.X - 24, listHeight),
            RowHeight = RowHeight,
            MaxRows = DailyBoardView.Shown,
            ItemCount = 0,
            Color = new Color(0, 0, 0, 0.18f),
            Layer = BaseLayer + 1,
        });
        var behaviour = host.AddComponent(new DailyBoardView { Board = board, View = view, List = list });
        float rowWidth = size.X - 40;
        for (int i = 0; i < VisibleRows + 2; i++)
        {
            var row = listObject.CreateChild("TodayRow" + i);
            // The chosen replay's row stands in a frame of the Watch button's green, clear on a white row and on
            // the player's own.
            var chosen = row.CreateChild("Chosen").AddComponent(new Image
            {
                Size = new Vector2(rowWidth + 10, RowHeight - 1),
                Color = PanelStyle.Green,
                Roundness = 0.2f,
                Layer = BaseLayer + 2,
            });
            var widgets = LeaderboardRowWidgets.Add(row, rowWidth, RowHeight, BaseLayer + 3);
            row.AddComponent(new DailyBoardRowItem { Board = behaviour, Widgets = widgets, Chosen = chosen });
            list.AddRow(row);
        }

        var rows = view.CreateChild("TodayRows").AddText(list.Offset, new Vector2(size.X - 44, 120), 24, new Color(0.85f, 0.88f, 1, 1), layer: BaseLayer + 4, anchor: area.Anchor);
        var problem = view.CreateChild("TodayProblem").AddText(At(listTop - listHeight - 14), new Vector2(size.X - 24, 24), 18, PanelStyle.Title, layer: BaseLayer + 4, anchor: area.Anchor);

        // The players' best replays of the day, to watch.
        var choice = view.CreateChild("TodayReplayChoice").AddComponent(new Choice
        {
            Caption = "Replay",
            FontSize = 22,
            Anchor = area.Anchor,
            Offset = new Vector2(area.Offset.X - 60, bottom + 34),
            Size = new Vector2(330, 54),
            Layer = BaseLayer + 2,
        });
        var watch = view.CreateChild("TodayWatchButton").AddButton("Watch", new Vector2(area.Offset.X + 172, bottom + 34), new Vector2(110, 54), PanelStyle.Green, fontSize: 24, layer: BaseLayer + 2, anchor: area.Anchor);
        view.SetActive(false);

        var tab = canvas.CreateChild("TodayButton").AddButton("Today", new Vector2(186, 362), new Vector2(104, 46), PanelStyle.Slate, fontSize: 24, layer: BaseLayer + 3);
        tab.FocusOrder = -1;
        behaviour.RowsText = rows;
        behaviour.ProblemText = problem;
        behaviour.Title = title;
        behaviour.Scope = scope;
        behaviour.TabButton = tab;
        behaviour.ReplayChoice = choice;
        behaviour.WatchButton = watch;
        choice.Changed = _ => behaviour.ChoiceChanged();
        // With the keys, the list's selected row is the chosen replay, and Enter on it watches it.
        list.SelectionChanged = i => choice.Index = i;
        list.Activated = behaviour.WatchChosen;
        tab.AddClickHandler(behaviour.Open);
        scope.AddClickHandler(behaviour.SwitchScope);
        watch.AddClickHandler(behaviour.WatchChosen);
        return behaviour;
    }

    /// <summary>
    /// Puts the tab's button in the panel's tab row beside the "Web" and "Games service" tabs (made later, by the
    /// online parts), each as wide as its caption needs; choosing one of them puts the daily board away.
    /// </summary>
    public static void JoinTabRow(DailyBoardView today, SceneObject canvas)
    {
        ArgumentNullException.ThrowIfNull(today);
        ArgumentNullException.ThrowIfNull(canvas);
        if (canvas.GetComponent<Canvas>() is not { } panel || canvas.GetComponent<GamesServiceTab>() is not { WebTabButton: { } web, GamesTabButton: { } games } || today.TabButton is not { } tab) return;
        float y = web.Offset.Y;
        float left = panel.Offset.X - (panel.Size.X / 2) + 10;
        (Button Button, float Width)[] row = [(web, 120), (games, 200), (tab, 140)];
        foreach (var (button, width) in row)
        {
            button.Offset = new Vector2(left + (width / 2), y);
            button.Size = new Vector2(width - 8, web.Size.Y);
            left += width + 5;
        }

        today.OtherTabs = [web, games];
        // The lists under the day's view take no keyboard focus while it covers them.
        if (canvas.GetComponent<GamesServiceTab>() is { } tabs)
            today.Covered = [.. new[] { tabs.WebList, tabs.GamesList }.OfType<SceneObject>()];
        web.AddClickHandler(today.Close);
        games.AddClickHandler(today.Close);
    }
}
