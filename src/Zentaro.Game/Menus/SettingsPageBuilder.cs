/*
 * Lays out the settings part of the pause menu at fixed positions and wires its buttons. Build
 * makes the pages first, then fills them through the Row, Place and Line helpers while it
 * constructs the SettingsPage behaviour, and only then adds the hub buttons whose handlers capture
 * those pages. Pages open through the pause menu and close through its panel stack, so both must
 * come from the same PauseMenuRefs. What the controls do when changed is left to whoever receives
 * the returned behaviour.
 */
using System.Numerics;
using Zentaro.Engine;
using Zentaro.Engine.Ui;
using Zentaro.Game.SceneParts;
using Zentaro.Game.State;

namespace Zentaro.Game.Menus;

/// <summary>
/// Fills the pause menu's settings page: buttons to a page each for Sound, Display, Player and Keys, every page
/// small enough for the smallest window, and a Settings button at the top of the board for the start of a run.
/// </summary>
public static class SettingsPageBuilder
{
    /// <summary>
    /// Controls, notes and page buttons here share this layer; the shortcut on the board sits
    /// twelve below it, at BaseLayer - 10.
    /// </summary>
    private const int Layer = PauseMenuBuilder.BaseLayer + 2;
    private const float RowWidth = 440;
    /// <summary>
    /// The y of row 0; larger indexes go down the page. Row 5 lands at 270 - 5 * 72 = -90, well
    /// above the Back button at -370.
    /// </summary>
    private const float RowTop = 270;
    /// <summary>
    /// Rows are 58 high, so this pitch leaves 14 between neighbours.
    /// </summary>
    private const float RowPitch = 72;

    /// <summary>Builds the pages into the menu's scene and returns the behaviour that holds their controls.</summary>
    public static SettingsPage Build(Scene scene, PauseMenuRefs menu, GameStats stats)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(menu);
        var hub = menu.SettingsPanel;
        var pause = menu.Menu;

        var sound = Page(scene, pause, "SettingsSound", "Sound", "settingsSound");
        var display = Page(scene, pause, "SettingsDisplay", "Display", "settingsDisplay");
        var player = Page(scene, pause, "SettingsPlayer", "Player", "settingsPlayer");
        var keys = Page(scene, pause, "SettingsKeys", "Keys", "keyBindings");

        // The initialiser also builds the scene: each Row or Line call creates a child on its page
        // and returns the control, so the behaviour holds its controls before it is added. The
        // last argument of Row is a position, not a count: 1.2 puts Ads at y 183.6 rather than
        // 198, making room for the name message at 218.
        var page = scene.CreateObject("SettingsPageBehaviour").AddComponent(new SettingsPage
        {
            Menu = pause,
            SoundPage = sound,
            DisplayPage = display,
            PlayerPage = player,
            KeysPage = keys,
            EffectsVolume = Row(sound, "EffectsVolume", new Slider { Caption = "Effects" }, 0),
            Mute = Row(sound, "MuteToggle", new Toggle { Caption = "Mute (M)" }, 1),
            Music = Row(sound, "MusicToggle", new Toggle { Caption = "Music" }, 2),
            MusicVolume = Row(sound, "MusicVolume", new Slider { Caption = "Music volume" }, 3),
            Fullscreen = Row(display, "FullscreenToggle", new Toggle { Caption = "Fullscreen (F11)" }, 0),
            Vsync = Row(display, "VsyncToggle", new Toggle { Caption = "Vsync" }, 1),
            FrameTime = Row(display, "FrameTimeToggle", new Toggle { Caption = "Frame time" }, 2),
            ReducedMotion = Row(display, "ReducedMotionToggle", new Toggle { Caption = "Reduced motion" }, 3),
            Symbols = Row(display, "SymbolsToggle", new Toggle { Caption = "Face symbols" }, 4),
            Palette = Row(display, "PaletteChoice", new Choice { Caption = "Colours", Options = SettingsPage.PaletteNames }, 5),
            Name = Row(player, "NameField", new TextField { Caption = "Name", Placeholder = "Guest", MaxLength = PlayerNameRule.MaxLength }, 0),
            NameMessage = Line(player, "NameMessage", RowTop - 52, PanelStyle.Title),
            Ads = Row(player, "AdsToggle", new Toggle { Caption = "Ads" }, 1.2f),
            PauseOnFocusLoss = Row(player, "FocusPauseToggle", new Toggle { Caption = "Pause when away" }, 2.2f),
        });
        Line(player, "FocusPauseNote", RowTop - (3 * RowPitch) + 8, PanelStyle.Ink, "when the window loses the focus");
        // Set after the initialiser because BuildKeys makes a behaviour of its own, on a separate
        // object.
        page.Keys = BuildKeys(scene, menu.Stack, keys);

        foreach (var p in new[] { sound, display, player }) Back(p, menu.Stack, "Back", 0, 300);
        // Narrower and off centre because Reset shares this line: Reset covers x -220 to -10 and
        // Back 10 to 220.
        Back(keys, menu.Stack, "Back", 115, 210);

        PauseMenuBuilder.AddButton(hub, "SoundButton", "Sound", 230, PanelStyle.Blue).AddClickHandler(() => pause.OpenPage(sound));
        PauseMenuBuilder.AddButton(hub, "DisplayButton", "Display", 140, PanelStyle.Blue).AddClickHandler(() => pause.OpenPage(display));
        PauseMenuBuilder.AddButton(hub, "PlayerButton", "Player", 50, PanelStyle.Blue).AddClickHandler(() => pause.OpenPage(player));
        PauseMenuBuilder.AddButton(hub, "KeysButton", "Keys", -40, PanelStyle.Blue).AddClickHandler(() => pause.OpenPage(keys));
        Line(hub, "SettingsNote", -150, PanelStyle.Ink, "Every change applies at once");
        Line(hub, "SettingsNote2", -182, PanelStyle.Ink, "and is kept for the next game.");
        Back(hub, menu.Stack, "Back", 0, 300);

        BuildShortcut(scene, pause, stats);
        return page;
    }

    private static KeyBindingsPage BuildKeys(Scene scene, PanelStack stack, SceneObject keys)
    {
        var group = Place(keys, "KeyGroup", new Choice { Caption = "Keys used" }, 300, 52);
        // One set of rows is made, enough for the largest group, and serves whichever group is
        // chosen. Max throws on an empty list, so there must be at least one group. Rows step down
        // 55 from 238: a ninth sits at -202, but a tenth, at -257, would run into the message at
        // -266.
        int rows = KeyBindingsPage.Groups.Max(g => g.Count);
        var list = new KeyBindingRow[rows];
        for (int i = 0; i < rows; i++) list[i] = Place(keys, "KeyRow" + i, new KeyBindingRow { FontSize = 21 }, 238 - (i * 55), 48);
        var message = Line(keys, "KeyMessage", -266, PanelStyle.Title);
        var behaviour = scene.CreateObject("KeyBindingsBehaviour").AddComponent(new KeyBindingsPage
        {
            Stack = stack,
            Page = keys,
            Group = group,
            Rows = list,
            Message = message,
        });
        var reset = keys.CreateChild("KeysReset").AddButton("Reset", new Vector2(-115, -370), new Vector2(210, 68), PanelStyle.Red, layer: Layer);
        reset.AddClickHandler(behaviour.ResetToDefaults);
        return behaviour;
    }

    // The small button at the top of the board before the run's first swipe; it opens the settings over the menu.
    private static void BuildShortcut(Scene scene, PauseMenu menu, GameStats stats)
    {
        var button = scene.CreateObject("SettingsShortcut").AddButton("Settings", new Vector2(195, -26), new Vector2(118, 36), PanelStyle.Blue, fontSize: 17, layer: PauseMenuBuilder.BaseLayer - 10, anchor: Anchor.Top);
        button.AddClickHandler(menu.OpenSettings);
        // The behaviour has its own object, so deactivating the button's object does not
        // deactivate it too.
        scene.CreateObject("SettingsShortcutBehaviour").AddComponent(new SettingsShortcut { Button = button, Menu = menu, Stats = stats });
    }

    private static SceneObject Page(Scene scene, PauseMenu menu, string objectName, string title, string panelName)
    {
        var page = PauseMenuBuilder.Panel(scene, objectName, 860);
        PauseMenuBuilder.Label(page, objectName + "Title", title, 40, 375, PanelStyle.Title);
        menu.NamedPages.Add((page, panelName));
        return page;
    }

    private static T Row<T>(SceneObject page, string name, T control, float index) where T : Control =>
        Place(page, name, control, RowTop - (index * RowPitch), 58);

    /// <summary>
    /// Offset, size and layer given by the caller are overwritten here, before the control joins
    /// the page. The generic type lets callers assign the result straight to a Slider, Toggle or
    /// Choice.
    /// </summary>
    private static T Place<T>(SceneObject page, string name, T control, float y, float height) where T : Control
    {
        control.Offset = new Vector2(0, y);
        control.Size = new Vector2(RowWidth, height);
        // Key rows keep the size set by BuildKeys, 21, to suit their lower height of 48.
        if (control is not KeyBindingRow) control.FontSize = 24;
        control.Layer = Layer;
        page.CreateChild(name).AddComponent(control);
        return control;
    }

    /// <summary>
    /// Text left empty makes a message line to be filled later, as SettingsPage does with
    /// NameMessage.
    /// </summary>
    private static Text Line(SceneObject page, string name, float y, Color colour, string text = "") =>
        page.CreateChild(name).AddText(new Vector2(0, y), new Vector2(PauseMenuBuilder.PageWidth, 26), 19, colour, layer: Layer, value: text);

    /// <summary>
    /// The child takes its page's name, so Back buttons on different pages have distinct names. The
    /// handler goes back on the stack instead of naming a page to open.
    /// </summary>
    private static void Back(SceneObject page, PanelStack stack, string caption, float x, float width) =>
        page.CreateChild(page.Name + "Back").AddButton(caption, new Vector2(x, -370), new Vector2(width, 68), PanelStyle.Blue, fontSize: 30, layer: Layer).AddClickHandler(stack.Back);
}
