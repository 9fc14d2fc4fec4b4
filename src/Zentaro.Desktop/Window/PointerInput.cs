using System.Numerics;
using Zentaro.Engine;
using Zentaro.Engine.Ui;

namespace Zentaro.Desktop.Window;

/// <summary>
/// Turns one pointer (the mouse, the first touch, or a scripted pointer) into the scene's input. A press on a
/// visible button belongs to the button: it clicks when released over it and never reaches the board. A press on
/// an open panel goes to the panel: dragging a list scrolls it. Every other press is the first touch: began,
/// moved or stationary while held, ended on release. Positions given here are pixels, y down.
/// </summary>
internal sealed class PointerInput
{
    private bool _wasDown;
    private Vector2 _last;
    private Button? _pressedButton;
    private ScrollList? _dragList;
    private bool _touching;
    private readonly List<Widget> _widgets = [];

    public Button? Pressed => _pressedButton;

    public Button? Hovered { get; private set; }

    /// <summary>Feeds the pointer's state for the next frame.</summary>
    public void Feed(Scene scene, Vector2 position, bool down, float wheel, int width, int height)
    {
        var input = scene.Input;
        var yUp = new Vector2(position.X, height - position.Y);
        input.QueuePointer(yUp);
        float scale = UiLayout.Scale(width, height);
        Hovered = TopButton(scene, position, width, height);

        if (wheel != 0 && TopList(scene, position, width, height) is { } wheelList) wheelList.ScrollBy(-wheel * wheelList.RowHeight * 0.75f);

        if (down && !_wasDown)
        {
            _pressedButton = Hovered;
            _dragList = _pressedButton is null ? TopList(scene, position, width, height) : null;
            bool onPanel = _pressedButton is null && OverCanvas(scene, position, width, height);
            if (_pressedButton is null && !onPanel)
            {
                _touching = true;
                input.QueueTouch(new Touch(TouchPhase.Began, yUp));
            }
        }
        else if (down && _wasDown)
        {
            if (_dragList is not null) _dragList.ScrollBy((_last.Y - position.Y) / scale);
            if (_touching) input.QueueTouch(new Touch(position == _last ? TouchPhase.Stationary : TouchPhase.Moved, yUp));
        }
        else if (!down && _wasDown)
        {
            if (_pressedButton is not null && ReferenceEquals(_pressedButton, Hovered) && _pressedButton.GameObject.ActiveInHierarchy)
            {
                _pressedButton.Click();
            }

            if (_touching) input.QueueTouch(new Touch(TouchPhase.Ended, yUp));
            _touching = false;
            _pressedButton = null;
            _dragList = null;
        }

        _wasDown = down;
        _last = position;
    }

    private Button? TopButton(Scene scene, Vector2 p, int width, int height)
    {
        Button? best = null;
        foreach (var w in Visible(scene))
        {
            if (w is Button b && UiLayout.Contains(UiLayout.Rect(b, width, height), p) && (best is null || b.Layer >= best.Layer)) best = b;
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

    private List<Widget> Visible(Scene scene)
    {
        _widgets.Clear();
        foreach (var o in scene.Objects)
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
            {
                if (c is Widget w) _widgets.Add(w);
            }
        }

        return _widgets;
    }
}
