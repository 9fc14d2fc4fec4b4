/*
 * Builds a second board inside an existing leaderboard panel, taking its place, size and colour
 * from the panel's canvas and web list so that both boards fill the same area. Build makes the two
 * tab buttons, then a hidden list with its rows, status line and sign-in button, and last the
 * GamesServiceTab that holds them all and handles the clicks. The rows and the tab share one
 * LeaderboardManager. The canvas object must already carry its Canvas, and the web list must be
 * set up, before the call.
 */
using System.Numerics;
using Zentaro.Engine;
using Zentaro.Engine.Ui;
using Zentaro.Game.Menus;
using Zentaro.Game.Platform;
using Zentaro.Game.Services;

namespace Zentaro.Game.SceneParts;

/// <summary>
/// Adds the "Games service" tab to the leaderboard panel: two tab buttons on top of the panel's upper edge, and,
/// in the place of the web leaderboard's list, the games service's board with its status line and sign-in button.
/// </summary>
public static class GamesServicePanelTab
{
    /// <summary>The second tab's caption.</summary>
    public const string Caption = "Games service";

    private const int RowObjects = 9;
    private const float RowHeight = 64;

    private static readonly Color Ink = new(0.12f, 0.13f, 0.22f, 1);

    /// <summary>Builds the tab under <paramref name="canvas"/>, beside the web list <paramref name="webList"/>.</summary>
    public static GamesServiceTab Build(Scene scene, SceneObject canvas, ScrollList webList, LeaderboardManager manager, IGamesService games)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(webList);
        // The tabs take their layer, anchor and position from this component, so a canvas object
        // without one is refused before anything is created.
        var panel = canvas.GetComponent<Canvas>() ?? throw new ArgumentException("the panel has no canvas", nameof(canvas));
        int layer = panel.Layer + 5;

        // The tabs sit on the panel's upper edge, like the tabs of a folder.
        float tabY = panel.Offset.Y + (panel.Size.Y / 2) + 26;
        // The tabs share the panel's width less 20. A panel 500 wide gives 240 each: buttons 234
        // wide centred at -122 and 122, which leaves a gap of 10 between them.
        float tabWidth = (panel.Size.X - 20) / 2;
        Button Tab(string name, string caption, float x) => canvas.CreateChild(name).AddButton(caption, new Vector2(panel.Offset.X + x, tabY), new Vector2(tabWidth - 6, 48), Color.White, fontSize: 24, layer: layer, anchor: panel.Anchor);
        var webTab = Tab("WebTab", "Web", -(tabWidth / 2) - 2);
        var gamesTab = Tab("GamesServiceTab", Caption, (tabWidth / 2) + 2);
        // The tabs come first in the panel's keyboard focus.
        webTab.FocusOrder = gamesTab.FocusOrder = -2;

        var listObject = canvas.CreateChild("GamesServiceList");
        var list = listObject.AddComponent(new ScrollList
        {
            Anchor = webList.Anchor,
            Offset = webList.Offset,
            Size = webList.Size,
            RowHeight = RowHeight,
            MaxRows = 100,
            ItemCount = 0,
            Color = webList.Color,
            Layer = webList.Layer,
        });
        // The columns below are placed from the row's centre. A web list 464 wide gives 456: rank
        // centred at -188, name 236 wide at -20, score at 164.
        float width = webList.Size.X - 8;
        for (int i = 0; i < RowObjects; i++)
        {
            var row = listObject.CreateChild("GamesServiceRow" + i);
            var view = row.AddComponent(new GamesServiceRowView { Manager = manager });
            row.AddComponent(new Image { Size = new Vector2(width, RowHeight - 8), Color = new Color(1, 1, 1, 0.92f), Layer = webList.Layer + 1 });
            view.uiRank = RowText(scene, row, "Rank", -(width / 2) + 40, 64, 1, Ink, webList.Layer + 2);
            view.uiName = RowText(scene, row, "DisplayName", -20, width - 220, 0, Ink, webList.Layer + 2);
            view.uiScore = RowText(scene, row, "Score", (width / 2) - 64, 110, 1, PanelStyle.Red, webList.Layer + 2);
            list.AddRow(row);
        }

        // The status line, and the button below it, are children of the list object, so they hide
        // with it; their layer lies above the row texts.
        var status = listObject.CreateChild("GamesServiceStatus").AddText(webList.Offset + new Vector2(0, 60), new Vector2(width - 40, 120), 24, new Color(0.85f, 0.88f, 1, 1), layer: webList.Layer + 3, anchor: webList.Anchor);
        var signIn = listObject.CreateChild("GamesServiceSignIn");
        var signInButton = signIn.AddButton("Sign in", webList.Offset - new Vector2(0, 40), new Vector2(220, 60), PanelStyle.Green, layer: webList.Layer + 3, anchor: webList.Anchor);

        var tab = canvas.AddComponent(new GamesServiceTab
        {
            WebList = webList.SceneObject,
            GamesList = listObject,
            List = list,
            WebTabButton = webTab,
            GamesTabButton = gamesTab,
            Status = status,
            SignInButton = signIn,
            Manager = manager,
            Games = games,
        });
        // The handlers are methods of the tab, so they can be bound only once it exists.
        webTab.AddClickHandler(tab.ShowWeb);
        gamesTab.AddClickHandler(tab.ShowGamesService);
        signInButton.AddClickHandler(tab.SignIn);
        // The web board shows first. The tab component sits on the canvas object, not on this one,
        // so hiding the list does not hide the tab with it.
        listObject.SetActive(false);
        return tab;
    }

    /// <summary>
    /// The x is the text's offset from the row's middle; alignment 0 is used for names, 1 for the
    /// right-aligned numbers.
    /// </summary>
    private static Text RowText(Scene scene, SceneObject row, string name, float x, float width, int alignment, Color color, int layer) =>
        row.CreateChild(name).AddText(new Vector2(x, 0), new Vector2(width, 36), 24, color, layer: layer, alignment: alignment);
}
