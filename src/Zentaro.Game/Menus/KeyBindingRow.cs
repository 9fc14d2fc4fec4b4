using Zentaro.Engine.Ui;
using Zentaro.Game.Actions;

namespace Zentaro.Game.Menus;

/// <summary>A row of the key-bindings page: an action's name, its keys on the right; Enter or a click starts a rebinding.</summary>
public sealed class KeyBindingRow : Control
{
    /// <summary>The action the row shows.</summary>
    public GameAction Action { get; set; }

    /// <summary>The action's keys as the row shows them ("escape, padstart"), or the prompt while it waits for a key.</summary>
    public string Keys { get; set; } = "";

    /// <summary>Called when the row is activated.</summary>
    public Action<KeyBindingRow>? Pressed { get; set; }

    public override void Activate() => Pressed?.Invoke(this);
}
