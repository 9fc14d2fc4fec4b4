using System.Numerics;
using Zentaro.Engine;
using Zentaro.Engine.Ui;
using Zentaro.Game.Menus;
using Zentaro.Game.Platform;
using Zentaro.Game.Services;
using Zentaro.Game.State;

namespace Zentaro.Game.SceneParts;

/// <summary>Puts a "See it on the web" button beside the leaderboard panel's close button: it opens the services'
/// leaderboard page for the player in the system's browser.</summary>
public static class WebPageButton
{
    public const string Caption = "See it on the web";

    /// <summary>Adds the button to the panel; none when the services have no page.</summary>
    public static Button? Build(Scene scene, LeaderboardPanelRefs panel, GameServices services)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(services);
        if (WebPageLink.For(services.WebPage, null) is null)
        {
            return null;
        }

        // The close button moves left to make room on its row.
        var close = panel.CloseButton;
        close.Offset = new Vector2(-118, close.Offset.Y);
        close.Size = new Vector2(216, close.Size.Y);

        var o = scene.CreateObject("WebPageButton");
        o.Parent = panel.Canvas;
        var button = o.AddButton(Caption, new Vector2(118, close.Offset.Y), close.Size, PanelStyle.Blue, fontSize: 26, layer: close.Layer, anchor: close.Anchor);
        button.FocusOrder = close.FocusOrder;
        button.AddClickHandler(() =>
        {
            if (WebPageLink.For(services.WebPage, Data.LocalUserName) is { } address)
            {
                services.Browser.Open(address);
            }
        });
        return button;
    }
}
