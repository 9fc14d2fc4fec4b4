using System.Runtime.CompilerServices;

namespace Zentaro.Engine;

/// <summary>
/// Which keys mean which of a game's actions. It starts with each action's default keys; the settings may replace
/// an action's keys (<see cref="Apply"/>) and the player may rebind at run time (<see cref="TryRebind"/>). A key
/// chord never means two actions that apply at the same time (<see cref="InputContext.Overlaps"/>).
/// </summary>
/// <typeparam name="TAction">The game's actions: an enumeration whose values are 0, 1, 2 ... in the order of the definitions.</typeparam>
public sealed class InputMap<TAction> : InputMap where TAction : struct, Enum
{
    private static readonly IReadOnlyList<KeyChord> NoChords = [];
    private readonly InputActionDefinition<TAction>[] _definitions;
    private readonly List<KeyChord>[] _bindings;
    private readonly int[] _byCommand;

    /// <param name="definitions">Every action of <typeparamref name="TAction"/>, in the order of its values.</param>
    public InputMap(IReadOnlyList<InputActionDefinition<TAction>> definitions)
    {
        ArgumentNullException.ThrowIfNull(definitions);
        if (typeof(TAction).GetEnumUnderlyingType() != typeof(int))
        {
            throw new ArgumentException($"{typeof(TAction).Name} must be an enumeration of int values.", nameof(definitions));
        }

        _definitions = [.. definitions];
        _bindings = new List<KeyChord>[_definitions.Length];
        _byCommand = new int[Enum.GetValues<MenuCommand>().Length];
        Array.Fill(_byCommand, -1);
        for (int i = 0; i < _definitions.Length; i++)
        {
            var d = _definitions[i];
            if (IndexOf(d.Action) != i)
            {
                throw new ArgumentException($"The definition of {d.Action} is number {i}; list the actions in the order of their values, from 0.", nameof(definitions));
            }

            if (d.Command != MenuCommand.None)
            {
                if (_byCommand[(int)d.Command] >= 0)
                {
                    throw new ArgumentException($"Both {_definitions[_byCommand[(int)d.Command]].Action} and {d.Action} give the menu command {d.Command}.", nameof(definitions));
                }

                _byCommand[(int)d.Command] = i;
            }

            _bindings[i] = [];
        }

        Reset();
    }

    /// <summary>Every action, in order.</summary>
    public IReadOnlyList<InputActionDefinition<TAction>> Definitions => _definitions;

    /// <summary>Where the action applies.</summary>
    public InputContext ContextOf(TAction action) => _definitions[Index(action)].Context;

    /// <summary>The keys a fresh map gives the action.</summary>
    public IReadOnlyList<KeyChord> DefaultsOf(TAction action) => _definitions[Index(action)].Defaults;

    /// <summary>Whether the two actions can be asked for in the same frame, so that they must not share a key.</summary>
    public bool Overlap(TAction a, TAction b) => ContextOf(a).Overlaps(ContextOf(b));

    /// <summary>The chords bound to the action, in the order they were given.</summary>
    public IReadOnlyList<KeyChord> BindingsOf(TAction action) => _bindings[Index(action)];

    public override IReadOnlyList<KeyChord> BindingsOf(MenuCommand command) =>
        (uint)command < (uint)_byCommand.Length && _byCommand[(int)command] is >= 0 and var i ? _bindings[i] : NoChords;

    public override void Reset()
    {
        for (int i = 0; i < _bindings.Length; i++)
        {
            _bindings[i].Clear();
            _bindings[i].AddRange(_definitions[i].Defaults);
        }
    }

    public override void Apply(IReadOnlyDictionary<string, string[]> bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        var next = new List<KeyChord>[_bindings.Length];
        for (int i = 0; i < next.Length; i++) next[i] = [.. _bindings[i]];
        foreach (var (name, keys) in bindings)
        {
            int a = Array.FindIndex(_definitions, d => string.Equals(d.Action.ToString(), name, StringComparison.OrdinalIgnoreCase));
            if (a < 0)
            {
                throw new FormatException($"Unknown input action '{name}'; actions are {string.Join(", ", _definitions.Select(static d => d.Action))}.");
            }

            var list = next[a];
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
                    throw new FormatException($"Input action {_definitions[a].Action}: {e.Message}", e);
                }

                if (!list.Contains(chord)) list.Add(chord);
            }
        }

        for (int a = 0; a < next.Length; a++)
        {
            foreach (var chord in next[a])
            {
                if (HolderIn(next, chord, a) is { } other && other < a)
                {
                    throw new FormatException($"The key '{chord}' is bound to both {_definitions[other].Action} and {_definitions[a].Action}; give one of them another key.");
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
    public bool TryRebind(TAction action, KeyChord chord, out TAction heldBy) => TryBindCore(action, chord, replace: true, out heldBy);

    /// <summary>Adds the chord to the action's keys; refused like <see cref="TryRebind"/>.</summary>
    public bool TryAddBinding(TAction action, KeyChord chord, out TAction heldBy) => TryBindCore(action, chord, replace: false, out heldBy);

    /// <summary>Takes the chord off the action; false when it was not bound to it.</summary>
    public bool RemoveBinding(TAction action, KeyChord chord) => _bindings[Index(action)].Remove(chord);

    /// <summary>The action other than <paramref name="action"/> that applies with it and holds the chord, if any.</summary>
    public TAction? HolderOf(KeyChord chord, TAction action) => HolderIn(_bindings, chord, Index(action)) is { } i ? _definitions[i].Action : null;

    public override Dictionary<string, string[]> ToNames()
    {
        var names = new Dictionary<string, string[]>();
        for (int i = 0; i < _definitions.Length; i++) names[_definitions[i].Action.ToString()] = [.. _bindings[i].Select(static c => c.ToString())];
        return names;
    }

    private bool TryBindCore(TAction action, KeyChord chord, bool replace, out TAction heldBy)
    {
        if (chord.Key == Key.None) throw new ArgumentException("A binding needs a key.", nameof(chord));
        if (HolderOf(chord, action) is { } other)
        {
            heldBy = other;
            return false;
        }

        heldBy = action;
        var list = _bindings[Index(action)];
        if (replace) list.Clear();
        if (!list.Contains(chord)) list.Add(chord);
        return true;
    }

    private int? HolderIn(List<KeyChord>[] bindings, KeyChord chord, int action)
    {
        var context = _definitions[action].Context;
        for (int a = 0; a < bindings.Length; a++)
        {
            if (a != action && context.Overlaps(_definitions[a].Context) && bindings[a].Contains(chord)) return a;
        }

        return null;
    }

    private int Index(TAction action)
    {
        int i = IndexOf(action);
        if ((uint)i >= (uint)_definitions.Length) throw new ArgumentOutOfRangeException(nameof(action), action, "Not an action of this map.");
        return i;
    }

    private static int IndexOf(TAction action) => Unsafe.As<TAction, int>(ref action);
}
