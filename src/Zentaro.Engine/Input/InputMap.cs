namespace Zentaro.Engine;

/// <summary>
/// Which keys mean which action, seen without the game's action type: what the host and the engine's menus need
/// (<see cref="InputMap{TAction}"/> is the map itself).
/// </summary>
public abstract class InputMap
{
    /// <summary>Back to the defaults of every action.</summary>
    public abstract void Reset();

    /// <summary>
    /// Replaces the keys of the named actions, as the settings give them: action name → key chords such as
    /// "escape" or "ctrl+q" (an empty list unbinds the action). Either every entry applies or, on a fault, none:
    /// an unknown action, an unknown key or a chord two overlapping actions would share gives a
    /// <see cref="FormatException"/> that names it.
    /// </summary>
    public abstract void Apply(IReadOnlyDictionary<string, string[]> bindings);

    /// <summary>The bindings as names, the shape <see cref="Apply"/> reads: for the settings file.</summary>
    public abstract Dictionary<string, string[]> ToNames();

    /// <summary>The chords of the action that gives the menu command (none when no action gives it).</summary>
    public abstract IReadOnlyList<KeyChord> BindingsOf(MenuCommand command);
}
