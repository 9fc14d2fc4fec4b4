using Zentaro.Engine;
using Zentaro.Engine.Ui;
using Zentaro.Game.Menus;
using Zentaro.Game.Replays;
using Zentaro.Game.Services;

namespace Zentaro.Game.SceneParts;

/// <summary>
/// Gathers the buttons on the screen round the board under one object and gives them one keyboard focus
/// (<see cref="ScreenFocus"/>): the results card with its try-again and "Watch replay", the leaderboard button, the
/// update offer, the shortcuts of a run's start and the banner. Made last, once every one of them exists.
/// </summary>
public static class ScreenButtons
{
    /// <summary>Builds the screen's focus over <paramref name="buttons"/> (null entries are left out).</summary>
    public static ScreenFocus Build(Scene scene, PauseMenu menu, ReplayWatch watch, IEnumerable<SceneObject?> buttons, Admob? ads)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(menu);
        ArgumentNullException.ThrowIfNull(buttons);
        var screen = scene.CreateObject("ScreenButtons");
        foreach (var button in buttons)
        {
            if (button is not null) button.Parent = screen;
        }

        if (ads is not null) ads.BannerControl = screen.CreateChild("BannerFocus").AddComponent(new BannerButton { Ads = ads });

        // The stack reads its keys before the behaviour that opens it: the key that hands the focus over is not
        // also taken as a move of it.
        var stack = scene.CreateObject("ScreenFocusStack").AddComponent(new PanelStack { Modal = false, HidesPanels = false });
        var focus = scene.CreateObject("ScreenFocus").AddComponent(new ScreenFocus { Stack = stack, Screen = screen, Menu = menu, Watch = watch });
        menu.InFront.Add(focus);
        return focus;
    }
}
