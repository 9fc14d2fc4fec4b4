/*
 * Builds the daily board's widgets under the leaderboard panel's canvas and wires them to a single
 * DailyBoardView. The tab button calls Toggle, which shows or hides the view and asks the board
 * for rows on opening; the scope button calls SwitchScope, which asks again. The behaviour sits on
 * a host object beside the view, so hiding the view does not deactivate the behaviour's own
 * object.
 */
using System.Numerics;
using Zentaro.Engine;
using Zentaro.Engine.Ui;

namespace Zentaro.Game;

/// <summary>Adds the "Today" tab to the leaderboard panel: a button on the panel and the view it opens.</summary>
public static class DailyBoardTab
{
    /// <summary>
    /// The backdrop takes 110, the texts 111, the scope button 112 and the tab button 113; a new
    /// widget needs its place in that order.
    /// </summary>
    private const int BaseLayer = 110;

    /// <summary>Builds the tab on <paramref name="canvas"/> (the panel's object), reading <paramref name="board"/>.</summary>
    public static DailyBoardView Build(Scene scene, GameObject canvas, IDailyBoardClient board)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(canvas);
        var host = canvas.CreateChild("TodayTab");
        var view = canvas.CreateChild("TodayView");
        view.AddComponent(new Canvas
        {
            Anchor = Anchor.Center,
            Offset = new Vector2(0, 10),
            Size = new Vector2(464, 608),
            Color = new Color(0.09f, 0.10f, 0.20f, 1),
            Layer = BaseLayer,
        });
        var title = view.CreateChild("TodayTitle").AddComponent(new Text
        {
            Anchor = Anchor.Center,
            Offset = new Vector2(0, 260),
            Size = new Vector2(440, 44),
            FontSize = 28,
            Color = new Color(1f, 0.85f, 0.35f, 1),
            Layer = BaseLayer + 1,
        });
        var rows = view.CreateChild("TodayRows").AddComponent(new Text
        {
            Anchor = Anchor.Center,
            Offset = new Vector2(0, -10),
            Size = new Vector2(420, 460),
            FontSize = 26,
            Alignment = 0,
            Color = Color.White,
            Layer = BaseLayer + 1,
        });
        var scope = view.CreateChild("TodayScopeButton").AddComponent(new Button
        {
            Caption = "My country",
            FontSize = 24,
            Anchor = Anchor.Center,
            Offset = new Vector2(0, -262),
            Size = new Vector2(200, 50),
            Color = new Color(0.20f, 0.45f, 0.90f, 1),
            Layer = BaseLayer + 2,
        });
        // Toggle opens the view when ActiveSelf is false, so starting hidden makes the first press
        // open it and ask for rows.
        view.SetActive(false);

        // A child of the canvas rather than of the view, so it still shows while the view is
        // hidden.
        var tab = canvas.CreateChild("TodayButton").AddComponent(new Button
        {
            Caption = "Today",
            FontSize = 24,
            Anchor = Anchor.Center,
            Offset = new Vector2(186, 362),
            Size = new Vector2(104, 46),
            Color = new Color(0.15f, 0.65f, 0.35f, 1),
            Layer = BaseLayer + 3,
        });
        var behaviour = host.AddComponent(new DailyBoardView { Board = board, View = view, RowsText = rows, Title = title, Scope = scope });
        tab.AddClickHandler(behaviour.Toggle);
        scope.AddClickHandler(behaviour.SwitchScope);
        return behaviour;
    }
}
