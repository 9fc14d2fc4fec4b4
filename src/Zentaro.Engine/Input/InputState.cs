using System.Numerics;
using System.Text;

namespace Zentaro.Engine;

/// <summary>
/// Input for the current frame. The host queues what happened since the last frame (<see cref="Queue"/>); the
/// scene samples it when the frame begins, so every behaviour of one frame sees the same input. A key is down
/// in the frame it was pressed, held from then until it comes up, and released in the frame it came up (a key
/// pressed and released before one frame is down and released in it, not held); actions are read through
/// <see cref="Map"/>.
/// </summary>
public sealed class InputState
{
    private readonly List<Touch> _touches = [];
    private List<InputEvent> _queued = [];
    private List<InputEvent> _events = [];
    private readonly bool[] _down = new bool[KeyNames.Count];
    private readonly bool[] _held = new bool[KeyNames.Count];
    private readonly bool[] _released = new bool[KeyNames.Count];
    private readonly bool[] _repeated = new bool[KeyNames.Count];

    // Keys held, and whether any went down, repeated or came up in this frame: most frames have no key news, and
    // then an action read need not look through its chords.
    private int _heldCount;
    private bool _anyDown;
    private bool _anyRepeated;
    private bool _anyReleased;
    private readonly StringBuilder _text = new();

    /// <summary>Which keys mean which of the game's actions; the game sets it when it builds its scene.</summary>
    public InputMap? Map { get; set; }

    /// <summary>Number of touches in this frame.</summary>
    public int TouchCount => _touches.Count;

    /// <summary>The pointer position (on a touch screen, the touch) in pixels, y up.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The characters typed in this frame (empty when none), for a text field.</summary>
    public string TextInput { get; private set; } = "";

    /// <summary>The modifiers held in this frame.</summary>
    public KeyModifiers Modifiers { get; private set; }

    /// <summary>
    /// Set while a text field takes the typing: then a chord of a typing key (letter, digit, space) without Ctrl,
    /// Alt or Super means no action, so typing a name never mutes the game.
    /// </summary>
    public bool TextCaptured { get; set; }

    /// <summary>The input of this frame as it was queued, in order: what a replay records.</summary>
    public IReadOnlyList<InputEvent> Events => _events;

    public Touch GetTouch(int index) => _touches[index];

    /// <summary>Whether the key went down in this frame.</summary>
    public bool GetKeyDown(Key key) => _down[(int)key];

    /// <summary>Whether the key is held in this frame (it went down now or earlier and has not come up).</summary>
    public bool GetKey(Key key) => _held[(int)key];

    /// <summary>Whether the key came up in this frame.</summary>
    public bool GetKeyUp(Key key) => _released[(int)key];

    /// <summary>Whether the key went down or, held, repeated in this frame (the system's key repeat).</summary>
    public bool GetKeyDownOrRepeat(Key key) => _down[(int)key] || _repeated[(int)key];

    /// <summary>Whether a chord of the action went down in this frame, with exactly its modifiers held.</summary>
    public bool GetActionDown<TAction>(TAction action) where TAction : struct, Enum => ChordDown(MapOf<TAction>().BindingsOf(action));

    /// <summary>
    /// Whether a chord of the action went down or, held, repeated in this frame, with exactly its modifiers: for
    /// what a held key does again and again (erasing, moving through a menu, sliding a value).
    /// </summary>
    public bool GetActionDownOrRepeat<TAction>(TAction action) where TAction : struct, Enum => ChordDownOrRepeat(MapOf<TAction>().BindingsOf(action));

    /// <summary>Whether a chord of the action is held in this frame (its key and at least its modifiers).</summary>
    public bool GetAction<TAction>(TAction action) where TAction : struct, Enum => ChordHeld(MapOf<TAction>().BindingsOf(action));

    /// <summary>Whether the key of a chord of the action came up in this frame.</summary>
    public bool GetActionUp<TAction>(TAction action) where TAction : struct, Enum => ChordUp(MapOf<TAction>().BindingsOf(action));

    /// <summary>Whether the action that gives the menu command went down in this frame (never, without a map).</summary>
    public bool GetCommandDown(MenuCommand command) => Map is { } map && ChordDown(map.BindingsOf(command));

    /// <summary>Whether the action that gives the menu command went down or repeated in this frame (never, without a map).</summary>
    public bool GetCommandDownOrRepeat(MenuCommand command) => Map is { } map && ChordDownOrRepeat(map.BindingsOf(command));

    /// <summary>The map of the game's actions, typed.</summary>
    public InputMap<TAction> MapOf<TAction>() where TAction : struct, Enum =>
        Map as InputMap<TAction>
        ?? throw new InvalidOperationException(Map is null
            ? $"The input has no map; set InputState.Map to an InputMap<{typeof(TAction).Name}> before asking for its actions."
            : $"The input's map is a {Map.GetType().Name}, not an InputMap<{typeof(TAction).Name}>.");

    private bool ChordDown(IReadOnlyList<KeyChord> chords)
    {
        if (!_anyDown) return false;
        for (int i = 0; i < chords.Count; i++)
        {
            var c = chords[i];
            if (_down[(int)c.Key] && Counts(c) && ModifiersOtherThan(c.Key) == c.Modifiers) return true;
        }

        return false;
    }

    private bool ChordDownOrRepeat(IReadOnlyList<KeyChord> chords)
    {
        if (!_anyDown && !_anyRepeated) return false;
        for (int i = 0; i < chords.Count; i++)
        {
            var c = chords[i];
            if ((_down[(int)c.Key] || _repeated[(int)c.Key]) && Counts(c) && ModifiersOtherThan(c.Key) == c.Modifiers) return true;
        }

        return false;
    }

    private bool ChordHeld(IReadOnlyList<KeyChord> chords)
    {
        if (_heldCount == 0) return false;
        for (int i = 0; i < chords.Count; i++)
        {
            var c = chords[i];
            if (_held[(int)c.Key] && Counts(c) && (ModifiersOtherThan(c.Key) & c.Modifiers) == c.Modifiers) return true;
        }

        return false;
    }

    private bool ChordUp(IReadOnlyList<KeyChord> chords)
    {
        if (!_anyReleased) return false;
        for (int i = 0; i < chords.Count; i++)
        {
            if (_released[(int)chords[i].Key] && Counts(chords[i])) return true;
        }

        return false;
    }

    /// <summary>Host side: input for the next frame, in the order it happened.</summary>
    public void Queue(in InputEvent e)
    {
        if (e.Kind is InputEventKind.KeyDown or InputEventKind.KeyUp or InputEventKind.KeyRepeat && (uint)e.Key >= (uint)_down.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(e), e.Key, "Not a key the engine knows.");
        }

        _queued.Add(e);
    }

    /// <summary>Host side: a touch for the next frame (the first queued is the first touch).</summary>
    public void QueueTouch(Touch touch) => Queue(InputEvent.ForTouch(touch));

    /// <summary>Host side: where the pointer is for the next frame.</summary>
    public void QueuePointer(Vector2 position) => Queue(InputEvent.PointerAt(position));

    /// <summary>Host side: a key that went down before the next frame.</summary>
    public void QueueKeyDown(Key key) => Queue(InputEvent.KeyDown(key));

    /// <summary>Host side: a key that came up before the next frame.</summary>
    public void QueueKeyUp(Key key) => Queue(InputEvent.KeyUp(key));

    /// <summary>Host side: a held key that the system repeated before the next frame.</summary>
    public void QueueKeyRepeat(Key key) => Queue(InputEvent.KeyRepeat(key));

    /// <summary>Host side: characters typed before the next frame.</summary>
    public void QueueText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length > 0) Queue(InputEvent.Typed(text));
    }

    /// <summary>The keys held in this frame, in key order.</summary>
    public IEnumerable<Key> HeldKeys()
    {
        for (int k = 0; k < _held.Length; k++)
        {
            if (_held[k]) yield return (Key)k;
        }
    }

    /// <summary>
    /// Sets what carries over from one frame to the next, for a scene that goes on from a kept point: the pointer's
    /// position and the keys held (from the next frame on they are held, not down).
    /// </summary>
    public void Continue(Vector2 pointer, IEnumerable<Key> held)
    {
        ArgumentNullException.ThrowIfNull(held);
        PointerPosition = pointer;
        Array.Clear(_held);
        _heldCount = 0;
        foreach (var key in held)
        {
            if (_held[(int)key]) continue;
            _held[(int)key] = true;
            _heldCount++;
        }
    }

    internal void Sample()
    {
        (_events, _queued) = (_queued, _events);
        _queued.Clear();
        _touches.Clear();
        if (_anyDown) Array.Clear(_down);
        if (_anyReleased) Array.Clear(_released);
        if (_anyRepeated) Array.Clear(_repeated);
        _anyDown = _anyReleased = _anyRepeated = false;
        _text.Clear();
        string? onlyText = null;
        int texts = 0;
        foreach (var e in _events)
        {
            switch (e.Kind)
            {
                case InputEventKind.KeyDown:
                    _down[(int)e.Key] = true;
                    _anyDown = true;
                    if (!_held[(int)e.Key]) _heldCount++;
                    _held[(int)e.Key] = true;
                    break;
                case InputEventKind.KeyUp:
                    _released[(int)e.Key] = true;
                    _anyReleased = true;
                    if (_held[(int)e.Key]) _heldCount--;
                    _held[(int)e.Key] = false;
                    break;
                case InputEventKind.KeyRepeat:
                    _repeated[(int)e.Key] = _held[(int)e.Key];
                    _anyRepeated |= _held[(int)e.Key];
                    break;
                case InputEventKind.Text:
                    onlyText = e.Text;
                    texts++;
                    _text.Append(e.Text);
                    break;
                case InputEventKind.Touch:
                    _touches.Add(e.Touch);
                    PointerPosition = e.Touch.Position;
                    break;
                case InputEventKind.Pointer:
                    PointerPosition = e.Position;
                    break;
            }
        }

        TextInput = texts == 0 ? "" : texts == 1 ? onlyText ?? "" : _text.ToString();
        var m = KeyModifiers.None;
        if (_heldCount > 0 || _anyDown)
        {
            for (var k = Key.LeftShift; k <= Key.RightSuper; k++)
            {
                if (_held[(int)k] || _down[(int)k]) m |= KeyNames.ModifierOf(k);
            }
        }

        Modifiers = m;
    }

    private bool Counts(KeyChord c) =>
        !TextCaptured || !KeyNames.Types(c.Key) || (c.Modifiers & (KeyModifiers.Control | KeyModifiers.Alt | KeyModifiers.Super)) != 0;

    private KeyModifiers ModifiersOtherThan(Key key) => Modifiers & ~KeyNames.ModifierOf(key);
}
