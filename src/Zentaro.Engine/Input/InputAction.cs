namespace Zentaro.Engine;

/// <summary>
/// What a key press means to the game. Behaviours ask for actions, never for keys; the <see cref="InputMap"/>
/// says which keys mean which action.
/// </summary>
public enum InputAction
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

/// <summary>Where an action applies. Two actions may share a key only when they never apply at the same time.</summary>
public enum InputContext
{
    Anywhere,
    Play,
    Menu,
}

/// <summary>Facts about the actions.</summary>
public static class InputActions
{
    /// <summary>Every action, in order.</summary>
    public static IReadOnlyList<InputAction> All { get; } = Enum.GetValues<InputAction>();

    public static InputContext ContextOf(InputAction action) => action switch
    {
        <= InputAction.ToggleDiagnostics => InputContext.Anywhere,
        <= InputAction.TurnRight => InputContext.Play,
        _ => InputContext.Menu,
    };

    /// <summary>Whether the two actions can be asked for in the same frame, so that they must not share a key.</summary>
    public static bool Overlap(InputAction a, InputAction b)
    {
        var ca = ContextOf(a);
        var cb = ContextOf(b);
        return ca == InputContext.Anywhere || cb == InputContext.Anywhere || ca == cb;
    }
}
