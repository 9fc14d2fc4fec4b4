namespace Zentaro.Game.Replays;

/// <summary>What a recorded event is.</summary>
public enum ReplayEventKind : byte
{
    /// <summary>A touch of the frame: <see cref="ReplayEvent.Code"/> is its phase, X and Y its position.</summary>
    Touch = 1,

    /// <summary>The pointer position of the frame from now on: X and Y.</summary>
    Pointer = 2,

    /// <summary>A key that went down in the frame: <see cref="ReplayEvent.Code"/>.</summary>
    KeyDown = 3,

    /// <summary>A click on the button named <see cref="ReplayEvent.Text"/>, before the frame.</summary>
    Click = 4,

    /// <summary>The scene stands still from this frame on.</summary>
    Pause = 5,

    /// <summary>The scene goes on from this frame on.</summary>
    Resume = 6,

    /// <summary>The frame time from this frame on: X seconds.</summary>
    Step = 7,

    /// <summary>The camera's view from this frame on: Code and Y the screen size, X the field of view.</summary>
    View = 8,

    /// <summary>A key that came up in the frame: <see cref="ReplayEvent.Code"/>.</summary>
    KeyUp = 9,

    /// <summary>Characters typed in the frame: <see cref="ReplayEvent.Text"/>.</summary>
    Text = 10,

    /// <summary>
    /// What a ray cast of the frame hit, in the order the game cast them: <see cref="ReplayEvent.Code"/> is the
    /// cube's board-list entry, or −1 for anything else. A game that began after another replays its presses from
    /// these, since the fragments in the way are not rebuilt bit for bit.
    /// </summary>
    Hit = 11,
}

/// <summary>
/// One recorded event, belonging to a host frame (the first frame is 1; paused frames count). Touches, pointer,
/// keys and text are the frame's input queue, in its order; the others take effect just before the frame.
/// </summary>
/// <param name="Frame">The host frame.</param>
/// <param name="Kind">What it is.</param>
/// <param name="Code">Touch phase, key, or the view's width.</param>
/// <param name="X">Touch or pointer x, the step in seconds, or the view's field of view.</param>
/// <param name="Y">Touch or pointer y, or the view's height.</param>
/// <param name="Text">The clicked button's object name.</param>
public readonly record struct ReplayEvent(long Frame, ReplayEventKind Kind, int Code = 0, float X = 0, float Y = 0, string? Text = null)
{
    public static ReplayEvent Touch(long frame, Engine.Touch touch) => new(frame, ReplayEventKind.Touch, (int)touch.Phase, touch.Position.X, touch.Position.Y);

    public static ReplayEvent Pointer(long frame, System.Numerics.Vector2 at) => new(frame, ReplayEventKind.Pointer, 0, at.X, at.Y);

    public static ReplayEvent KeyDown(long frame, Engine.Key key) => new(frame, ReplayEventKind.KeyDown, (int)key);

    public static ReplayEvent KeyUp(long frame, Engine.Key key) => new(frame, ReplayEventKind.KeyUp, (int)key);

    public static ReplayEvent Typed(long frame, string text) => new(frame, ReplayEventKind.Text, Text: text);

    public static ReplayEvent Click(long frame, string button) => new(frame, ReplayEventKind.Click, Text: button);

    /// <summary>A ray cast that hit the cube of board-list entry <paramref name="cube"/>, or −1 for anything else.</summary>
    public static ReplayEvent Hit(long frame, int cube) => new(frame, ReplayEventKind.Hit, cube);

    public static ReplayEvent Pause(long frame) => new(frame, ReplayEventKind.Pause);

    public static ReplayEvent Resume(long frame) => new(frame, ReplayEventKind.Resume);

    public static ReplayEvent Step(long frame, float seconds) => new(frame, ReplayEventKind.Step, X: seconds);

    /// <summary>The camera's screen size in pixels and its vertical field of view in degrees.</summary>
    public static ReplayEvent View(long frame, int width, int height, float fieldOfView) =>
        new(frame, ReplayEventKind.View, width, fieldOfView, height);
}
