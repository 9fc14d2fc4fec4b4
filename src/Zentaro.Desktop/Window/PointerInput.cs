using System.Numerics;
using Zentaro.Engine;
using Zentaro.Engine.Ui;

namespace Zentaro.Desktop.Window;

/// <summary>
/// Turns one pointer (the mouse, the first touch, or a scripted pointer) into the scene's input. A press on a
/// visible control belongs to the control: a button, toggle or choice acts when released over it, a slider follows
/// the pointer while held, and the press never reaches the board. While a panel stack shows a panel only that
/// panel's controls take the pointer, and a click gives the control the focus. A press on an open panel goes to
/// the panel: dragging a list scrolls it. Every other press is the first touch: began, moved or stationary while
/// held, ended on release. Positions given here are pixels, y down.
/// </summary>
internal sealed class PointerInput
{
    private bool _wasDown;
    private Vector2 _last;
    private Control? _pressed;
    private ScrollList? _dragList;
    private bool _touching;
    private PanelStack? _modal;
    private readonly List<Widget> _widgets = [];

    public Control? Pressed => _pressed;

    /// <summary>Whether the board's touch is held, or has a press or release still to queue.</summary>
    public bool TouchPending => _touchHeld || _touchEdges.Count > 0;

    public Control? Hovered { get; private set; }

    /// <summary>Told of every button click this input delivers, before the button acts (the replay recording).</summary>
    public Action<Button>? Clicked { get; set; }

    /// <summary>Feeds the pointer's state for the next frame.</summary>
    public void Feed(Scene scene, Vector2 position, bool down, float wheel, int width, int height)
    {
        Take(scene, position, down, width, height);
        Finish(scene, wheel, width, height);
    }

    /// <summary>
    /// Takes one state of the pointer, in the order the states came: a press and a release taken before the same
    /// frame click a control in that frame, exactly as a slower click does.
    /// </summary>
    public void Take(Scene scene, Vector2 position, bool down, int width, int height)
    {
        var yUp = new Vector2(position.X, height - position.Y);
        Hovered = TopControl(scene, position, width, height);
        float scale = UiLayout.Scale(width, height);

        if (down && !_wasDown)
        {
            _pressed = Hovered;
            if (_pressed is not null) _pressed.PointerDrag(Across(_pressed, position, width, height));
            _dragList = _pressed is null ? TopList(scene, position, width, height) : null;
            bool onPanel = _pressed is null && OverCanvas(scene, position, width, height);
            if (_pressed is null && !onPanel)
            {
                _touching = true;
                _touchEdges.Enqueue(new Touch(TouchPhase.Began, yUp));
            }
        }
        else if (down && _wasDown)
        {
            if (_pressed is not null && position != _last) _pressed.PointerDrag(Across(_pressed, position, width, height));
            if (_dragList is not null) _dragList.ScrollBy((_last.Y - position.Y) / scale);
        }
        else if (!down && _wasDown)
        {
            if (_pressed is not null && ReferenceEquals(_pressed, Hovered) && _pressed.SceneObject.ActiveInScene)
            {
                _modal?.Focus(_pressed);
                if (_pressed is Button clicked) Clicked?.Invoke(clicked);
                _pressed.PointerClick(Across(_pressed, position, width, height));
            }

            if (_touching) _touchEdges.Enqueue(new Touch(TouchPhase.Ended, yUp));
            _touching = false;
            _pressed = null;
            _dragList = null;
        }

        _wasDown = down;
        _last = position;
    }

    /// <summary>
    /// Ends the frame's pointer input: queues where the pointer is, the wheel, and the first touch. The touch has
    /// one phase a frame, as a finger on a screen does: when a press and its release (a quick flick) came before
    /// the same frame, the press is this frame's touch and the release the next frame's, so the board judges the
    /// flick exactly as the same swipe made slowly.
    /// </summary>
    public void Finish(Scene scene, float wheel, int width, int height)
    {
        var input = scene.Input;
        var yUp = new Vector2(_last.X, height - _last.Y);
        input.QueuePointer(yUp);
        if (wheel != 0 && TopList(scene, _last, width, height) is { } wheelList) wheelList.ScrollBy(-wheel * wheelList.RowHeight * 0.75f);

        if (_touchEdges.TryDequeue(out var edge))
        {
            input.QueueTouch(edge);
            _touchHeld = edge.Phase == TouchPhase.Began;
            _touchAt = edge.Position;
        }
        else if (_touchHeld)
        {
            input.QueueTouch(new Touch(yUp == _touchAt ? TouchPhase.Stationary : TouchPhase.Moved, yUp));
            _touchAt = yUp;
        }
    }

    // The board's touch as the frames have shown it: held from the frame its press was queued until the frame its
    // release was, and where it was last queued.
    private readonly Queue<Touch> _touchEdges = new();
    private bool _touchHeld;
    private Vector2 _touchAt;

    private static float Across(Control c, Vector2 p, int width, int height)
    {
        var r = UiLayout.Rect(c, width, height);
        return r.Width <= 0 ? 0.5f : Math.Clamp((p.X - r.X) / r.Width, 0, 1);
    }

    private Control? TopControl(Scene scene, Vector2 p, int width, int height)
    {
        Control? best = null;
        foreach (var w in Visible(scene))
        {
            if (w is not Control c || c is ScrollList || !c.Interactable || (_modal is not null && !_modal.Shows(c))) continue;
            if (UiLayout.Contains(UiLayout.Rect(c, width, height), p) && (best is null || c.Layer >= best.Layer)) best = c;
        }

        return best;
    }

    private ScrollList? TopList(Scene scene, Vector2 p, int width, int height)
    {
        foreach (var w in Visible(scene))
        {
            if (w is ScrollList l && UiLayout.Contains(UiLayout.Rect(l, width, height), p)) return l;
        }

        return null;
    }

    private bool OverCanvas(Scene scene, Vector2 p, int width, int height)
    {
        foreach (var w in Visible(scene))
        {
            if (w is Canvas c && UiLayout.Contains(UiLayout.Rect(c, width, height), p)) return true;
        }

        return false;
    }

    // The widgets of active objects, and the panel stack (if any) that shows a panel.
    private List<Widget> Visible(Scene scene)
    {
        _widgets.Clear();
        _modal = null;
        foreach (var o in scene.Objects)
        {
            if (!o.ActiveInScene) continue;
            foreach (var c in o.Components)
            {
                if (c is Widget w) _widgets.Add(w);
                else if (c is PanelStack { Count: > 0, Modal: true } stack) _modal = stack;
            }
        }

        return _widgets;
    }
}
