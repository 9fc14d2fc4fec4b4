using System.Numerics;

namespace Zentaro.Engine;

/// <summary>Phase of a touch, as the game sees it.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One touch: its phase in this frame and its position in pixels (x right, y up).</summary>
public readonly record struct Touch(TouchPhase Phase, Vector2 Position);

/// <summary>Keys the game asks about.</summary>
public enum Key
{
    Escape,
    F3,
}

/// <summary>
/// Input for the current frame. The host queues what happened since the last frame; the scene samples it when
/// the frame begins, so every behaviour of one frame sees the same input.
/// </summary>
public sealed class InputState
{
    private readonly List<Touch> _touches = [];
    private readonly List<Touch> _queuedTouches = [];
    private readonly HashSet<Key> _keysDown = [];
    private readonly HashSet<Key> _queuedKeys = [];
    private Vector2 _queuedPointer;

    /// <summary>Number of touches in this frame.</summary>
    public int TouchCount => _touches.Count;

    /// <summary>The pointer position (on a touch screen, the touch) in pixels, y up.</summary>
    public Vector2 PointerPosition { get; private set; }

    public Touch GetTouch(int index) => _touches[index];

    /// <summary>Whether the key went down in this frame.</summary>
    public bool GetKeyDown(Key key) => _keysDown.Contains(key);

    /// <summary>Host side: a touch for the next frame (the first queued is the first touch).</summary>
    public void QueueTouch(Touch touch)
    {
        _queuedTouches.Add(touch);
        _queuedPointer = touch.Position;
    }

    /// <summary>Host side: where the pointer is for the next frame.</summary>
    public void QueuePointer(Vector2 position) => _queuedPointer = position;

    /// <summary>Host side: a key that went down before the next frame.</summary>
    public void QueueKeyDown(Key key) => _queuedKeys.Add(key);

    internal void Sample()
    {
        _touches.Clear();
        _touches.AddRange(_queuedTouches);
        _queuedTouches.Clear();
        _keysDown.Clear();
        _keysDown.UnionWith(_queuedKeys);
        _queuedKeys.Clear();
        PointerPosition = _queuedPointer;
    }
}
