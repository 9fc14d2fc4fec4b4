using System.Numerics;
using Zentaro.Engine;
using Zentaro.Engine.Ui;
using Zentaro.Game.Menus;
using Zentaro.Game.Services;

namespace Zentaro.Game.SceneParts;

/// <summary>The objects of the leaderboard panel that the rest of the scene refers to.</summary>
/// <param name="Canvas">The panel's canvas object; hidden at start.</param>
/// <param name="List">The recycling list of the panel.</param>
/// <param name="Rows">The behaviours of the reusable row objects.</param>
/// <param name="CloseButton">Closes the panel.</param>
/// <param name="OpenButton">Opens the panel; its object is hidden while sign-in runs.</param>
public sealed record LeaderboardPanelRefs(SceneObject Canvas, ScrollList List, IReadOnlyList<Item> Rows, Button CloseButton, Button OpenButton);

/// <summary>
/// Builds the leaderboard panel: a canvas with a title, a recycling list of rows sized to the table and a close
/// button. It stands below the heads-up texts (the score, the time and their captions stay in view above it).
/// </summary>
public static class LeaderboardPanel
{
    /// <summary>Rows the list shows at once.</summary>
    public const int VisibleRows = 7;

    /// <summary>Reusable row objects: more than the list shows at once, so scrolling never shows a gap.</summary>
    public const int RowObjects = VisibleRows + 2;

    private const float RowHeight = 76;
    private const float RowWidth = 456;
    private const int BaseLayer = 100;

    /// <summary>Creates the panel's objects in <paramref name="scene"/> and returns them.</summary>
    public static LeaderboardPanelRefs Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);

        var canvasObject = scene.CreateObject("LeaderboardCanvas");
        canvasObject.AddComponent(new Canvas
        {
            Anchor = Anchor.Center,
            Offset = new Vector2(0, -90),
            Size = new Vector2(500, 720),
            Color = new Color(0.09f, 0.10f, 0.20f, 0.94f),
            Layer = BaseLayer,
        });
        canvasObject.SetActive(false);

        // Everything behind the panel dims, so what it overlaps reads as set back, not cut through.
        canvasObject.CreateChild("LeaderboardDim").AddComponent(new Image
        {
            Anchor = Anchor.Center,
            Size = new Vector2(8000, 8000),
            Color = new Color(0.015f, 0.02f, 0.055f, 0.6f),
            Layer = BaseLayer - 1,
        });

        canvasObject.CreateChild("LeaderboardTitle").AddText(new Vector2(0, 236), new Vector2(460, 48), 40, PanelStyle.Title, layer: BaseLayer + 1, value: "Leaderboard");

        var listObject = canvasObject.CreateChild("LeaderboardList");
        var list = listObject.AddComponent(new ScrollList
        {
            Anchor = Anchor.Center,
            Offset = new Vector2(0, -62),
            Size = new Vector2(RowWidth + 8, VisibleRows * RowHeight),
            RowHeight = RowHeight,
            Color = new Color(0, 0, 0, 0.18f),
            Layer = BaseLayer + 1,
        });

        var rows = new List<Item>(RowObjects);
        for (int i = 0; i < RowObjects; i++)
        {
            var row = listObject.CreateChild("LeaderboardRow" + i);
            var widgets = LeaderboardRowWidgets.Add(row, RowWidth, RowHeight, BaseLayer + 2);
            var item = row.AddComponent(new Item
            {
                uiBackground = widgets.Background,
                uiRank = widgets.Rank,
                uiIcon = widgets.Flag,
                uiUserName = widgets.Name,
                uiText = widgets.Score,
            });
            list.AddRow(row);
            rows.Add(item);
        }

        var empty = canvasObject.CreateChild("LeaderboardEmpty");
        empty.AddText(list.Offset, new Vector2(RowWidth, 48), 28, new Color(0.8f, 0.84f, 1f, 0.9f), layer: BaseLayer + 2, value: "No scores yet");
        empty.SetActive(false);
        listObject.AddComponent(new LeaderboardListRows { List = list, EmptyNote = empty });

        var close = canvasObject.CreateChild("CloseLeaderboardButton").AddButton("Close", new Vector2(0, -390), new Vector2(220, 56), PanelStyle.Red, fontSize: 30, layer: BaseLayer + 4);
        // The focus goes through the tabs first, then the list, then the buttons along the bottom.
        close.FocusOrder = 1;

        var open = scene.CreateObject("LeaderboardButton").AddButton("Leaderboard", new Vector2(0, 92), new Vector2(240, 60), PanelStyle.Blue, layer: 10, anchor: Anchor.Bottom);

        return new LeaderboardPanelRefs(canvasObject, list, rows, close, open);
    }

    /// <summary>
    /// Gives the panel the keyboard focus while it shows (<see cref="PanelFocus"/>): its tabs, its list, its buttons;
    /// the back keys close it as its close button does. Made once every tab of the panel exists.
    /// </summary>
    public static PanelFocus AddFocus(Scene scene, LeaderboardPanelRefs panel, PauseMenu menu, Replays.ReplayWatch watch)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(menu);
        var stack = scene.CreateObject("LeaderboardFocusStack").AddComponent(new PanelStack { Modal = false, HidesPanels = false });
        var focus = scene.CreateObject("LeaderboardFocus").AddComponent(new PanelFocus { Stack = stack, Panel = panel.Canvas, CloseButton = panel.CloseButton, Menu = menu, Watch = watch });
        menu.InFront.Add(focus);
        return focus;
    }
}
