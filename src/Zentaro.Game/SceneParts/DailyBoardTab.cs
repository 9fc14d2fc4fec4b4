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

    /// <summary>Builds the tab on <paramref name="canvas"/> (the panel's object), reading <paramref name="board"/>.</summary>
    public static DailyBoardView Build(Scene scene, SceneObject canvas, IDailyBoardClient board)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(canvas);
        var host = canvas.CreateChild("TodayTab");
        var view = canvas.CreateChild("TodayView");
        view.AddComponent(new Canvas
        {
            Anchor = Anchor.Center,
            Offset = new Vector2(0, -36),
            Size = new Vector2(464, 596),
            Color = new Color(0.09f, 0.10f, 0.20f, 1),
            Layer = BaseLayer,
        });
        var title = view.CreateChild("TodayTitle").AddText(new Vector2(0, 214), new Vector2(440, 44), 28, PanelStyle.Title, layer: BaseLayer + 1);
        var rows = view.CreateChild("TodayRows").AddText(new Vector2(0, -66), new Vector2(420, 360), 26, Color.White, layer: BaseLayer + 1, alignment: 0);
        var scope = view.CreateChild("TodayScopeButton").AddButton("My country", new Vector2(0, 166), new Vector2(190, 44), PanelStyle.Blue, fontSize: 22, layer: BaseLayer + 2);
        // The players' best replays of the day, to watch.
        var choice = view.CreateChild("TodayReplayChoice").AddComponent(new Choice
        {
            Caption = "Replay",
            FontSize = 22,
            Anchor = Anchor.Center,
            Offset = new Vector2(-60, -300),
            Size = new Vector2(330, 54),
            Layer = BaseLayer + 2,
        });
        var watch = view.CreateChild("TodayWatchButton").AddButton("Watch", new Vector2(172, -300), new Vector2(110, 54), PanelStyle.Green, fontSize: 24, layer: BaseLayer + 2);
        view.SetActive(false);

        var tab = canvas.CreateChild("TodayButton").AddButton("Today", new Vector2(186, 362), new Vector2(104, 46), PanelStyle.Slate, fontSize: 24, layer: BaseLayer + 3);
        var behaviour = host.AddComponent(new DailyBoardView
        {
            Board = board,
            View = view,
            RowsText = rows,
            Title = title,
            Scope = scope,
            TabButton = tab,
            ReplayChoice = choice,
            WatchButton = watch,
        });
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
        web.AddClickHandler(today.Close);
        games.AddClickHandler(today.Close);
    }
}
