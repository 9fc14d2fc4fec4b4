namespace Zentaro.Engine;

/// <summary>
/// What the engine's menus (<see cref="Ui.PanelStack"/>) take from the keys. A game names which of its actions
/// gives each command (<see cref="InputActionDefinition{TAction}.Command"/>), so the player rebinds them like any
/// other action.
/// </summary>
public enum MenuCommand
{
    None,
    Up,
    Down,
    Left,
    Right,
    Next,
    Previous,
    Activate,
    Back,
    Erase,
}
