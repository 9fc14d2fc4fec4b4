using System.Numerics;

namespace Zentaro.Engine;

/// <summary>What kind of thing an <see cref="InputEvent"/> reports.</summary>
public enum InputEventKind
{
    KeyDown,
    KeyUp,
    Text,
    KeyRepeat,
    Touch,
    Pointer,
}

/// <summary>
/// One piece of input a host queues for the next frame: a key going down or up, a held key repeating (as the
/// system repeats it), characters typed, a touch, or where the pointer is. Players, bots, scripts and replays all enter the game as these.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Key Key, Touch Touch, Vector2 Position, string? Text)
{
    public static InputEvent KeyDown(Key key) => new(InputEventKind.KeyDown, key, default, default, null);

    public static InputEvent KeyUp(Key key) => new(InputEventKind.KeyUp, key, default, default, null);

    public static InputEvent KeyRepeat(Key key) => new(InputEventKind.KeyRepeat, key, default, default, null);

    public static InputEvent Typed(string text) => new(InputEventKind.Text, Key.None, default, default, text);

    public static InputEvent ForTouch(Touch touch) => new(InputEventKind.Touch, Key.None, touch, touch.Position, null);

    public static InputEvent PointerAt(Vector2 position) => new(InputEventKind.Pointer, Key.None, default, position, null);
}
