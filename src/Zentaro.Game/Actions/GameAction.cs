namespace Zentaro.Game.Actions;

/// <summary>
/// What a key press means to the game. Behaviours ask for actions, never for keys; the input map
/// (<see cref="GameActions.Definitions"/>) says which keys mean which action.
/// </summary>
public enum GameAction
{
    // Anywhere, in play or in a menu.
    Quit,
    ToggleFullscreen,
    Mute,
    ToggleDiagnostics,

    // In play.
    Pause,
    MoveCursorUp,
    MoveCursorDown,
    MoveCursorLeft,
    MoveCursorRight,
    TurnUp,
    TurnDown,
    TurnLeft,
    TurnRight,

    // In a menu.
    MenuUp,
    MenuDown,
    MenuLeft,
    MenuRight,
    MenuNext,
    MenuPrevious,
    MenuActivate,
    MenuBack,
    MenuErase,
}
