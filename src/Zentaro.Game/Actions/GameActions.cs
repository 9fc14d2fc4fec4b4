using Zentaro.Engine;

namespace Zentaro.Game.Actions;

/// <summary>The game's actions: where each applies, its default keys, and the menu command each menu action gives.</summary>
public static class GameActions
{
    /// <summary>On the board, while no menu is open.</summary>
    public static InputContext Play { get; } = new("play");

    /// <summary>In the pause menu and the panels.</summary>
    public static InputContext Menu { get; } = new("menu");

    /// <summary>Every action, in the order of its value.</summary>
    public static IReadOnlyList<InputActionDefinition<GameAction>> Definitions { get; } =
    [
        new(GameAction.Quit, InputContext.Anywhere, [new(Key.Q, KeyModifiers.Control)]),
        new(GameAction.ToggleFullscreen, InputContext.Anywhere, [Key.F11, new(Key.Enter, KeyModifiers.Alt)]),
        new(GameAction.Mute, InputContext.Anywhere, [Key.M]),
        new(GameAction.ToggleDiagnostics, InputContext.Anywhere, [Key.F3]),
        new(GameAction.Pause, Play, [Key.Escape, Key.PadStart]),
        new(GameAction.MoveCursorUp, Play, [Key.Up, Key.PadUp]),
        new(GameAction.MoveCursorDown, Play, [Key.Down, Key.PadDown]),
        new(GameAction.MoveCursorLeft, Play, [Key.Left, Key.PadLeft]),
        new(GameAction.MoveCursorRight, Play, [Key.Right, Key.PadRight]),
        new(GameAction.TurnUp, Play, [Key.W, Key.PadNorth]),
        new(GameAction.TurnDown, Play, [Key.S, Key.PadSouth]),
        new(GameAction.TurnLeft, Play, [Key.A, Key.PadWest]),
        new(GameAction.TurnRight, Play, [Key.D, Key.PadEast]),
        new(GameAction.MenuUp, Menu, [Key.Up, Key.PadUp], MenuCommand.Up),
        new(GameAction.MenuDown, Menu, [Key.Down, Key.PadDown], MenuCommand.Down),
        new(GameAction.MenuLeft, Menu, [Key.Left, Key.PadLeft], MenuCommand.Left),
        new(GameAction.MenuRight, Menu, [Key.Right, Key.PadRight], MenuCommand.Right),
        new(GameAction.MenuNext, Menu, [Key.Tab, Key.PadSelect], MenuCommand.Next),
        new(GameAction.MenuPrevious, Menu, [new(Key.Tab, KeyModifiers.Shift)], MenuCommand.Previous),
        new(GameAction.MenuActivate, Menu, [Key.Enter, Key.Space, Key.PadSouth], MenuCommand.Activate),
        new(GameAction.MenuBack, Menu, [Key.Escape, Key.PadEast, Key.PadStart], MenuCommand.Back),
        new(GameAction.MenuErase, Menu, [Key.Backspace], MenuCommand.Erase),
    ];

    /// <summary>A map of the game's actions with their default keys.</summary>
    public static InputMap<GameAction> NewMap() => new(Definitions);

    /// <summary>The scene's map of the game's actions.</summary>
    public static InputMap<GameAction> ActionMap(this InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return input.MapOf<GameAction>();
    }
}
