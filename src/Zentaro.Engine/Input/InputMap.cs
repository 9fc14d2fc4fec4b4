namespace Zentaro.Engine;

/// <summary>
/// Which keys mean which action. It starts with the default bindings; the settings may replace an action's keys
/// (<see cref="Apply"/>) and the player may rebind at run time (<see cref="TryRebind"/>). A key chord never means
/// two actions that apply at the same time (<see cref="InputActions.Overlap"/>).
/// </summary>
public sealed class InputMap
{
    private readonly List<KeyChord>[] _bindings;

    public InputMap()
    {
        _bindings = new List<KeyChord>[InputActions.All.Count];
        for (int i = 0; i < _bindings.Length; i++) _bindings[i] = [];
        Reset();
    }

    /// <summary>The bindings a fresh map has.</summary>
    public static IReadOnlyDictionary<InputAction, KeyChord[]> Defaults { get; } = new Dictionary<InputAction, KeyChord[]>
    {
        [InputAction.Quit] = [new(Key.Q, KeyModifiers.Control)],
        [InputAction.ToggleFullscreen] = [Key.F11, new(Key.Enter, KeyModifiers.Alt)],
        [InputAction.Mute] = [Key.M],
        [InputAction.ToggleDiagnostics] = [Key.F3],
        [InputAction.Pause] = [Key.Escape, Key.PadStart],
        [InputAction.MoveCursorUp] = [Key.Up, Key.PadUp],
        [InputAction.MoveCursorDown] = [Key.Down, Key.PadDown],
        [InputAction.MoveCursorLeft] = [Key.Left, Key.PadLeft],
        [InputAction.MoveCursorRight] = [Key.Right, Key.PadRight],
        [InputAction.TurnUp] = [Key.W, Key.PadNorth],
        [InputAction.TurnDown] = [Key.S, Key.PadSouth],
        [InputAction.TurnLeft] = [Key.A, Key.PadWest],
        [InputAction.TurnRight] = [Key.D, Key.PadEast],
        [InputAction.MenuUp] = [Key.Up, Key.PadUp],
        [InputAction.MenuDown] = [Key.Down, Key.PadDown],
        [InputAction.MenuLeft] = [Key.Left, Key.PadLeft],
        [InputAction.MenuRight] = [Key.Right, Key.PadRight],
        [InputAction.MenuNext] = [Key.Tab],
        [InputAction.MenuPrevious] = [new(Key.Tab, KeyModifiers.Shift)],
        [InputAction.MenuActivate] = [Key.Enter, Key.Space, Key.PadSouth],
        [InputAction.MenuBack] = [Key.Escape, Key.PadEast, Key.PadStart],
        [InputAction.MenuErase] = [Key.Backspace],
    };

    /// <summary>The chords bound to the action, in the order they were given.</summary>
    public IReadOnlyList<KeyChord> BindingsOf(InputAction action) => _bindings[(int)action];

    /// <summary>Back to <see cref="Defaults"/>.</summary>
    public void Reset()
    {
        foreach (var list in _bindings) list.Clear();
        foreach (var (action, chords) in Defaults) _bindings[(int)action].AddRange(chords);
    }

    /// <summary>
    /// Replaces the keys of the named actions, as the settings give them: action name → key chords such as
    /// "escape" or "ctrl+q" (an empty list unbinds the action). Either every entry applies or, on a fault, none:
    /// an unknown action, an unknown key or a chord two overlapping actions would share gives a
    /// <see cref="FormatException"/> that names it.
    /// </summary>
    public void Apply(IReadOnlyDictionary<string, string[]> bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        var next = new List<KeyChord>[_bindings.Length];
        for (int i = 0; i < next.Length; i++) next[i] = [.. _bindings[i]];
        foreach (var (name, keys) in bindings)
        {
            if (!Enum.TryParse<InputAction>(name, ignoreCase: true, out var action) || !Enum.IsDefined(action) || int.TryParse(name, out _))
            {
                throw new FormatException($"Unknown input action '{name}'; actions are {string.Join(", ", InputActions.All)}.");
            }

            var list = next[(int)action];
            list.Clear();
            foreach (string key in keys ?? [])
            {
                KeyChord chord;
                try
                {
                    chord = KeyChord.Parse(key);
                }
                catch (FormatException e)
                {
                    throw new FormatException($"Input action {action}: {e.Message}", e);
                }

                if (!list.Contains(chord)) list.Add(chord);
            }
        }

        for (int a = 0; a < next.Length; a++)
        {
            foreach (var chord in next[a])
            {
                if (HolderIn(next, chord, (InputAction)a) is { } other && other < (InputAction)a)
                {
                    throw new FormatException($"The key '{chord}' is bound to both {other} and {(InputAction)a}; give one of them another key.");
                }
            }
        }

        for (int i = 0; i < next.Length; i++)
        {
            _bindings[i].Clear();
            _bindings[i].AddRange(next[i]);
        }
    }

    /// <summary>
    /// Makes the chord the action's only key. Refused, changing nothing, when an action that applies at the same
    /// time holds the chord: <paramref name="heldBy"/> names it.
    /// </summary>
    public bool TryRebind(InputAction action, KeyChord chord, out InputAction heldBy) => TryBindCore(action, chord, replace: true, out heldBy);

    /// <summary>Adds the chord to the action's keys; refused like <see cref="TryRebind"/>.</summary>
    public bool TryAddBinding(InputAction action, KeyChord chord, out InputAction heldBy) => TryBindCore(action, chord, replace: false, out heldBy);

    /// <summary>Takes the chord off the action; false when it was not bound to it.</summary>
    public bool RemoveBinding(InputAction action, KeyChord chord) => _bindings[(int)action].Remove(chord);

    /// <summary>The action other than <paramref name="action"/> that applies with it and holds the chord, if any.</summary>
    public InputAction? HolderOf(KeyChord chord, InputAction action) => HolderIn(_bindings, chord, action);

    /// <summary>The bindings as names, the shape <see cref="Apply"/> reads: for the settings file.</summary>
    public Dictionary<string, string[]> ToNames()
    {
        var names = new Dictionary<string, string[]>();
        foreach (var action in InputActions.All) names[action.ToString()] = [.. _bindings[(int)action].Select(static c => c.ToString())];
        return names;
    }

    private bool TryBindCore(InputAction action, KeyChord chord, bool replace, out InputAction heldBy)
    {
        if (chord.Key == Key.None) throw new ArgumentException("A binding needs a key.", nameof(chord));
        if (HolderOf(chord, action) is { } other)
        {
            heldBy = other;
            return false;
        }

        heldBy = action;
        var list = _bindings[(int)action];
        if (replace) list.Clear();
        if (!list.Contains(chord)) list.Add(chord);
        return true;
    }

    private static InputAction? HolderIn(List<KeyChord>[] bindings, KeyChord chord, InputAction action)
    {
        for (int a = 0; a < bindings.Length; a++)
        {
            var other = (InputAction)a;
            if (other != action && InputActions.Overlap(action, other) && bindings[a].Contains(chord)) return other;
        }

        return null;
    }
}
