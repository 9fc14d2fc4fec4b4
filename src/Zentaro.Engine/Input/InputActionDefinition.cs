namespace Zentaro.Engine;

/// <summary>
/// One action of a game's input: where it applies, the keys a fresh map gives it and, for an action that works
/// the menus, the menu command it gives.
/// </summary>
public sealed record InputActionDefinition<TAction>(TAction Action, InputContext Context, KeyChord[] Defaults, MenuCommand Command = MenuCommand.None)
    where TAction : struct, Enum;
