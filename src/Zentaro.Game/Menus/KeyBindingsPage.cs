using Zentaro.Engine;
using Zentaro.Engine.Ui;
using Zentaro.Game.Actions;

namespace Zentaro.Game.Menus;

/// <summary>
/// The key-bindings page: the input map's actions in three groups (anywhere, in play, in menus), each with its
/// keys. Activating a row waits for the next key press and binds it to the action: a keyboard key replaces the
/// action's keyboard keys, a gamepad button its buttons, so a rebinding never takes the pad's button away. A key
/// that an action applying at the same time holds is refused, and the message names that action; Escape stops
/// waiting. Reset puts every default back. The host keeps what changed (<see cref="Changed"/>, <see cref="WasReset"/>).
/// </summary>
public sealed class KeyBindingsPage : Behaviour
{
    /// <summary>The actions of each group, in the order the page lists them.</summary>
    public static readonly IReadOnlyList<GameAction>[] Groups =
    [
        [GameAction.Quit, GameAction.ToggleFullscreen, GameAction.Mute, GameAction.ToggleDiagnostics],
        [GameAction.Pause, GameAction.MoveCursorUp, GameAction.MoveCursorDown, GameAction.MoveCursorLeft, GameAction.MoveCursorRight,
            GameAction.TurnUp, GameAction.TurnDown, GameAction.TurnLeft, GameAction.TurnRight],
        [GameAction.MenuUp, GameAction.MenuDown, GameAction.MenuLeft, GameAction.MenuRight, GameAction.MenuNext,
            GameAction.MenuPrevious, GameAction.MenuActivate, GameAction.MenuBack, GameAction.MenuErase],
    ];

    /// <summary>The groups' names, as the group choice shows them.</summary>
    public static readonly IReadOnlyList<string> GroupNames = ["Anywhere", "In play", "In menus"];

    /// <summary>What a row shows while it waits for a key.</summary>
    public const string Prompt = "press a key (Esc: keep)";

    private KeyBindingRow? _waiting;
    private long _waitingSince;
    private bool _shown;

    /// <summary>The stack the page shows in; it reads no keys while a row waits for one.</summary>
    public PanelStack? Stack;

    /// <summary>The page's object.</summary>
    public SceneObject? Page;

    /// <summary>Chooses the group the rows show.</summary>
    public Choice? Group;

    /// <summary>As many rows as the largest group has actions.</summary>
    public KeyBindingRow[] Rows = [];

    /// <summary>What the last rebinding did, or why it was refused.</summary>
    public Text? Message;

    /// <summary>Told of an action whose keys the player changed.</summary>
    public Action<GameAction>? Changed { get; set; }

    /// <summary>Told when the player put every default back.</summary>
    public Action? WasReset { get; set; }

    /// <summary>The row waiting for a key, or null.</summary>
    public KeyBindingRow? Waiting => _waiting;

    /// <summary>The action's name as the page shows it.</summary>
    public static string Label(GameAction action) => action switch
    {
        GameAction.ToggleFullscreen => "Fullscreen",
        GameAction.ToggleDiagnostics => "Diagnostics",
        GameAction.MoveCursorUp => "Cursor up",
        GameAction.MoveCursorDown => "Cursor down",
        GameAction.MoveCursorLeft => "Cursor left",
        GameAction.MoveCursorRight => "Cursor right",
        GameAction.TurnUp => "Turn up",
        GameAction.TurnDown => "Turn down",
        GameAction.TurnLeft => "Turn left",
        GameAction.TurnRight => "Turn right",
        GameAction.MenuUp => "Up",
        GameAction.MenuDown => "Down",
        GameAction.MenuLeft => "Left",
        GameAction.MenuRight => "Right",
        GameAction.MenuNext => "Next",
        GameAction.MenuPrevious => "Previous",
        GameAction.MenuActivate => "Choose",
        GameAction.MenuBack => "Back",
        GameAction.MenuErase => "Erase",
        _ => action.ToString(),
    };

    /// <summary>Binds <paramref name="chord"/> to <paramref name="action"/> as a key pressed on the page would; false, with the message naming the holder, when refused.</summary>
    public bool Rebind(GameAction action, KeyChord chord)
    {
        var map = Input.ActionMap();
        if (!map.TryAddBinding(action, chord, out var holder))
        {
            Say($"{chord}: taken by {Label(holder)} ({GroupNames[GroupOf(holder)]})");
            return false;
        }

        // The new key takes the place of the keys of its own kind; a keyboard key leaves the pad's buttons, and back.
        bool pad = IsPad(chord.Key);
        var before = map.BindingsOf(action).ToList();
        int first = before.FindIndex(c => c != chord && IsPad(c.Key) == pad);
        var after = before.Where(c => c == chord || IsPad(c.Key) != pad).ToList();
        if (first >= 0)
        {
            after.Remove(chord);
            after.Insert(Math.Min(first, after.Count), chord);
        }

        foreach (var c in before) map.RemoveBinding(action, c);
        foreach (var c in after) map.TryAddBinding(action, c, out _);
        Say($"{Label(action)}: {KeysOf(action)}");
        Refresh();
        Changed?.Invoke(action);
        return true;
    }

    /// <summary>Every action back to its default keys.</summary>
    public void ResetToDefaults()
    {
        StopWaiting();
        Input.ActionMap().Reset();
        Say("Every key is back to its default");
        Refresh();
        WasReset?.Invoke();
    }

    /// <summary>The action's keys, comma-separated ("none" when it has none).</summary>
    public string KeysOf(GameAction action)
    {
        var chords = Input.ActionMap().BindingsOf(action);
        return chords.Count == 0 ? "none" : string.Join(", ", chords);
    }

    protected override void Start()
    {
        if (Group is not null)
        {
            Group.Options = GroupNames;
            Group.Changed = _ =>
            {
                StopWaiting();
                Refresh();
            };
        }

        foreach (var row in Rows) row.Pressed = StartWaiting;
        Refresh();
    }

    protected override void OnInterface()
    {
        bool shown = Stack is not null && Page is not null && ReferenceEquals(Stack.Top, Page);
        if (shown != _shown)
        {
            _shown = shown;
            StopWaiting();
            Say("");
            if (shown) Refresh();
        }

        if (_waiting is null || Time.RealFrameCount <= _waitingSince) return;
        foreach (var e in Input.Events)
        {
            if (e.Kind != InputEventKind.KeyDown || KeyNames.ModifierOf(e.Key) != KeyModifiers.None) continue;
            var row = _waiting;
            var chord = new KeyChord(e.Key, Input.Modifiers);
            StopWaiting();
            if (chord == new KeyChord(Key.Escape)) Say("");
            else Rebind(row.Action, chord);
            return;
        }
    }

    private void StartWaiting(KeyBindingRow row)
    {
        StopWaiting();
        _waiting = row;
        _waitingSince = Time.RealFrameCount;
        row.Keys = Prompt;
        Say("");
        if (Stack is not null) Stack.KeysTaken = true;
        // A letter or digit is then a key to bind, never an action such as Mute.
        Input.TextCaptured = true;
    }

    private void StopWaiting()
    {
        if (_waiting is null) return;
        _waiting.Keys = KeysOf(_waiting.Action);
        _waiting = null;
        if (Stack is not null) Stack.KeysTaken = false;
        Input.TextCaptured = false;
    }

    private void Refresh()
    {
        var actions = Groups[Math.Clamp(Group?.Index ?? 0, 0, Groups.Length - 1)];
        for (int i = 0; i < Rows.Length; i++)
        {
            var row = Rows[i];
            bool used = i < actions.Count;
            row.SceneObject.SetActive(used);
            if (!used) continue;
            row.Action = actions[i];
            row.Caption = Label(actions[i]);
            if (!ReferenceEquals(row, _waiting)) row.Keys = KeysOf(actions[i]);
        }
    }

    private void Say(string text)
    {
        if (Message is not null) Message.Value = text;
    }

    private int GroupOf(GameAction action)
    {
        var context = Input.ActionMap().ContextOf(action);
        return context == InputContext.Anywhere ? 0 : context == GameActions.Play ? 1 : 2;
    }

    private static bool IsPad(Key key) => key >= Key.PadUp;
}
