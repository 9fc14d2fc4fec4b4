using System.Numerics;
using Zentaro.Engine;
using Zentaro.Engine.Ui;
using Zentaro.Game.Replays;
using Zentaro.Game.SceneParts;
using Zentaro.Game.State;

namespace Zentaro.Game.Menus;

/// <summary>What the pause menu's builder made: the menu behaviour and the pages a host fills or drives.</summary>
/// <param name="Menu">The behaviour that pauses, opens and closes.</param>
/// <param name="Stack">The panel stack that holds the menu and its pages.</param>
/// <param name="SettingsPanel">The settings page, with its title; <see cref="SettingsPageBuilder"/> fills it.</param>
public sealed record PauseMenuRefs(PauseMenu Menu, PanelStack Stack, SceneObject SettingsPanel);

/// <summary>
/// Builds the pause menu over the board: a dimming veil, the menu (Resume, Settings, How to play, Stats, the next game's mode, Quit), the
/// how-to-play page, an empty settings page, the stats page, and the big figure of the count after an automatic pause.
/// </summary>
public static class PauseMenuBuilder
{
    /// <summary>Layer of the veil; the menus draw above it, above the leaderboard panel and the heads-up texts.</summary>
    public const int BaseLayer = 300;

    /// <summary>Width of the pages in reference pixels.</summary>
    public const float PageWidth = 460;

    internal static readonly Color Page = new(0.09f, 0.10f, 0.20f, 0.96f);

    /// <summary>The how-to-play page's lines above its two boards.</summary>
    public static readonly IReadOnlyList<string> HowToPlayLines =
    [
        "Swipe a cube up, down, left or right",
        "to give it a quarter turn. Three or more",
        "in a row or column burst when they show:",
    ];

    /// <summary>The how-to-play page's lines below its two boards.</summary>
    public static readonly IReadOnlyList<string> HowToPlayFootLines =
    [
        "Same orientation: every face agrees,",
        "not only the one in front.",
        "",
        "Arrows pick a cube, W A S D turn it.",
    ];

    /// <summary>Builds the menu into <paramref name="scene"/>, its pages hidden.</summary>
    /// <param name="leaderboardPanel">The leaderboard panel's object, when the scene has one.</param>
    /// <param name="game">The try-again button and the totals, for the choice of the next game's mode.</param>
    public static PauseMenuRefs Build(Scene scene, SceneObject? leaderboardPanel = null, (Button TryAgain, GameStats Stats)? game = null)
    {
        ArgumentNullException.ThrowIfNull(scene);

        // The stack reads the back key before the menu reads the pause key (creation order), so the key that
        // opens the menu is not also taken as going back out of it.
        var stack = scene.CreateObject("Menus").AddComponent<PanelStack>();

        var dim = scene.CreateObject("PauseDim");
        dim.AddComponent(new Image { Size = new Vector2(4000, 4000), Color = new Color(0.02f, 0.02f, 0.06f, 0.62f), Layer = BaseLayer });

        var menuPanel = Panel(scene, "PauseMenu", 740);
        Label(menuPanel, "PauseTitle", "Paused", 44, 300, PanelStyle.Title);
        var resume = AddButton(menuPanel, "ResumeButton", "Resume", 200, PanelStyle.Green);
        var settings = AddButton(menuPanel, "SettingsButton", "Settings", 110, PanelStyle.Blue);
        var howTo = AddButton(menuPanel, "HowToPlayButton", "How to play", 20, PanelStyle.Blue);
        var statsButton = AddButton(menuPanel, "StatsButton", "Stats", -70, PanelStyle.Blue);
        var mode = menuPanel.CreateChild("ModeChoice").AddComponent(new Choice
        {
            Caption = "Next game",
            Options = ["Classic", "Daily"],
            FontSize = 24,
            Offset = new Vector2(0, -160),
            Size = new Vector2(380, 60),
            Layer = BaseLayer + 2,
        });
        var quit = AddButton(menuPanel, "QuitButton", "Quit", -250, PanelStyle.Red);

        var howToPanel = Panel(scene, "HowToPlay", 760);
        Label(howToPanel, "HowToPlayTitle", "How to play", 40, 320, PanelStyle.Title);
        float y = 262;
        for (int i = 0; i < HowToPlayLines.Count; i++, y -= 32)
        {
            Label(howToPanel, "HowToPlayLine" + i, HowToPlayLines[i], 22, y, PanelStyle.Ink);
        }

        HowToPlayBoard.Build(howToPanel, HowToPlayBoard.MatchKind.Colour, new Vector2(-118, 48), "the same colour", "+1 point each", BaseLayer + 2);
        HowToPlayBoard.Build(howToPanel, HowToPlayBoard.MatchKind.Orientation, new Vector2(118, 48), "the same orientation", "+2 seconds each", BaseLayer + 2);
        y = -120;
        for (int i = 0; i < HowToPlayFootLines.Count; i++, y -= 32)
        {
            Label(howToPanel, "HowToPlayFootLine" + i, HowToPlayFootLines[i], 22, y, PanelStyle.Ink);
        }

        var howToBack = AddButton(howToPanel, "HowToPlayBack", "Back", -320, PanelStyle.Blue);

        var settingsPanel = Panel(scene, "SettingsPage", 860);
        Label(settingsPanel, "SettingsTitle", "Settings", 40, 375, PanelStyle.Title);

        var statsPanel = Panel(scene, "StatsPage", 860);
        var (statsPage, statsBack) = StatsPagePanel.Build(scene, statsPanel, BaseLayer + 2);

        var countdownObject = scene.CreateObject("Countdown");
        var countdown = countdownObject.AddComponent(new Text { Size = new Vector2(300, 200), FontSize = 160, Color = PanelStyle.Title, Layer = BaseLayer + 10 });

        var menu = scene.CreateObject("PauseMenuBehaviour").AddComponent(new PauseMenu
        {
            Stack = stack,
            MenuPanel = menuPanel,
            SettingsPanel = settingsPanel,
            HowToPlayPanel = howToPanel,
            StatsPanel = statsPanel,
            Stats = statsPage,
            Dim = dim,
            CountdownText = countdown,
            LeaderboardPanel = leaderboardPanel,
        });
        dim.SetActive(false);
        countdownObject.SetActive(false);

        resume.AddClickHandler(menu.Resume);
        settings.AddClickHandler(menu.OpenSettings);
        howTo.AddClickHandler(menu.OpenHowToPlay);
        statsButton.AddClickHandler(menu.OpenStats);
        statsBack.AddClickHandler(stack.Back);
        var modeLabel = scene.CreateObject("ModeTxt").AddText(new Vector2(0, -150), new Vector2(300, 26), 18, new Color(1f, 0.85f, 0.35f, 0.9f), anchor: Anchor.Top);
        var modeChoice = scene.CreateObject("ModeChoiceBehaviour").AddComponent(new ModeChoice { Control = mode, Stats = game?.Stats, Label = modeLabel });
        mode.Changed = i => modeChoice.Choose((GameMode)i);
        game?.TryAgain.AddClickHandler(modeChoice.NextGameStarts);
        if (game is { } g)
        {
            var shortcut = scene.CreateObject("ModeShortcut").AddButton("Play today's daily", new Vector2(0, -192), new Vector2(210, 38), PanelStyle.Green, fontSize: 18, layer: BaseLayer - 10, anchor: Anchor.Top);
            var shortcutBehaviour = scene.CreateObject("ModeShortcutBehaviour").AddComponent(new ModeShortcut { Button = shortcut, Choice = modeChoice, Menu = menu, Stats = g.Stats });
            shortcut.AddClickHandler(shortcutBehaviour.Press);
        }
        quit.AddClickHandler(scene.Quit);
        howToBack.AddClickHandler(stack.Back);
        return new PauseMenuRefs(menu, stack, settingsPanel);
    }

    internal static SceneObject Panel(Scene scene, string name, float height)
    {
        var o = scene.CreateObject(name);
        o.AddComponent(new Canvas { Size = new Vector2(PageWidth + 40, height), Color = Page, Layer = BaseLayer + 1 });
        o.SetActive(false);
        return o;
    }

    internal static void Label(SceneObject panel, string name, string text, float size, float y, Color colour) =>
        panel.CreateChild(name).AddText(new Vector2(0, y), new Vector2(PageWidth, size * 1.3f), size, colour, layer: BaseLayer + 2, value: text);

    internal static Button AddButton(SceneObject panel, string name, string caption, float y, Color colour) =>
        panel.CreateChild(name).AddButton(caption, new Vector2(0, y), new Vector2(300, 68), colour, fontSize: 30, layer: BaseLayer + 2);
}
