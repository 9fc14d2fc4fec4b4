namespace Zentaro.Engine.Ui;

/// <summary>
/// Menus as a stack of panels: opening a panel hides the one below it, going back shows that one again with the
/// focus where it was, closing empties the stack. The top panel's controls (those on objects below the panel's
/// object, by <see cref="Control.FocusOrder"/> and then in creation order) share one keyboard focus: the menu
/// actions move it (next forward, previous back; down and up, left and right when the control has no use for
/// them), activate it, and go back. A text field with the focus takes the typing. Keys are read in the interface
/// hook, so menus work while the scene stands paused.
/// </summary>
public sealed class PanelStack : Behaviour
{
    private readonly List<Level> _levels = [];
    private readonly List<Control> _controls = [];

    /// <summary>Panels open, the top one showing.</summary>
    public int Count => _levels.Count;

    /// <summary>The showing panel, or null when none is open.</summary>
    public SceneObject? Top => _levels.Count == 0 ? null : _levels[^1].Panel;

    /// <summary>The control with the keyboard focus, or null.</summary>
    public Control? Focused
    {
        get
        {
            if (_levels.Count == 0) return null;
            var controls = Controls();
            int i = _levels[^1].Focus;
            return i >= 0 && i < controls.Count ? controls[i] : null;
        }
    }

    /// <summary>
    /// While true the stack reads no keys: a control takes the next key press whole (a key being rebound), so
    /// that neither Tab, the arrows nor Escape move the focus or go back meanwhile.
    /// </summary>
    public bool KeysTaken { get; set; }

    /// <summary>
    /// A modal stack (the menus) has its showing panel take the pointer alone, and the back key leaves it. A stack
    /// that is not modal only gives its panel's controls the keyboard focus: the results card, beside the buttons
    /// around it, goes only when its game does.
    /// </summary>
    public bool Modal { get; set; } = true;

    /// <summary>
    /// True (menus): opening a panel shows it and hides the one below, leaving hides it. False: the stack only holds
    /// the keyboard focus of panels that show and hide by themselves (the buttons around the board, a panel its own
    /// buttons open and close).
    /// </summary>
    public bool HidesPanels { get; set; } = true;

    /// <summary>Called when the last panel leaves the stack (by going back from it, or by closing).</summary>
    public Action? Closed { get; set; }

    /// <summary>Shows the panel on top of the stack, its first control focused.</summary>
    public void Open(SceneObject panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        foreach (var l in _levels)
        {
            if (ReferenceEquals(l.Panel, panel)) throw new InvalidOperationException($"The panel '{panel.Name}' is already open; go back to it instead.");
        }

        if (HidesPanels)
        {
            if (Top is { } below) below.SetActive(false);
            panel.SetActive(true);
        }

        _levels.Add(new Level(panel));
        SetFocus(FirstFocusable(+1, from: -1));
    }

    /// <summary>Hides the top panel and shows the one below; from the last panel, closes.</summary>
    public void Back()
    {
        if (_levels.Count == 0) return;
        if (HidesPanels) _levels[^1].Panel.SetActive(false);
        _levels.RemoveAt(_levels.Count - 1);
        if (Top is { } below)
        {
            if (HidesPanels) below.SetActive(true);
            return;
        }

        Input.TextCaptured = false;
        Closed?.Invoke();
    }

    /// <summary>Hides every panel.</summary>
    public void Close()
    {
        if (_levels.Count == 0) return;
        if (HidesPanels)
        {
            foreach (var l in _levels) l.Panel.SetActive(false);
        }

        _levels.Clear();
        Input.TextCaptured = false;
        Closed?.Invoke();
    }

    /// <summary>Whether the control is on the showing panel.</summary>
    public bool Shows(Control control) => Top is { } top && IsWithin(control.SceneObject, top);

    /// <summary>Gives the control the focus, when it is on the showing panel and can take it.</summary>
    public bool Focus(Control control)
    {
        ArgumentNullException.ThrowIfNull(control);
        int i = Controls().IndexOf(control);
        if (i < 0 || !CanFocus(control)) return false;
        SetFocus(i);
        return true;
    }

    /// <summary>Moves the focus to the next (+1) or previous (−1) control that can take it, round the panel.</summary>
    public void MoveFocus(int direction)
    {
        if (_levels.Count == 0) return;
        SetFocus(FirstFocusable(Math.Sign(direction) is 0 ? 1 : Math.Sign(direction), _levels[^1].Focus));
    }

    protected internal override void OnInterface()
    {
        if (_levels.Count == 0 || KeysTaken) return;
        var input = Input;
        var focused = Focused;
        if (focused is not null && !CanFocus(focused)) focused = null;
        var field = focused as TextField;
        input.TextCaptured = field is not null;
        if (field is not null)
        {
            field.Type(input.TextInput);
            if (input.GetCommandDownOrRepeat(MenuCommand.Erase)) field.Erase();
        }

        // A held key goes on moving the focus, sliding or erasing at the system's repeat rate.
        if (Modal && input.GetCommandDown(MenuCommand.Back)) Back();
        else if (input.GetCommandDownOrRepeat(MenuCommand.Next)) MoveFocus(+1);
        else if (input.GetCommandDownOrRepeat(MenuCommand.Previous)) MoveFocus(-1);
        else if (input.GetCommandDownOrRepeat(MenuCommand.Down)) Vertically(focused, +1);
        else if (input.GetCommandDownOrRepeat(MenuCommand.Up)) Vertically(focused, -1);
        else if (input.GetCommandDownOrRepeat(MenuCommand.Left)) Sideways(focused, -1);
        else if (input.GetCommandDownOrRepeat(MenuCommand.Right)) Sideways(focused, +1);
        else if (input.GetCommandDown(MenuCommand.Activate)) focused?.Activate();
    }

    private void Sideways(Control? focused, int direction)
    {
        if (focused is null || !focused.Adjust(direction)) MoveFocus(direction);
    }

    private void Vertically(Control? focused, int direction)
    {
        if (focused is null || !focused.MoveSelection(direction)) MoveFocus(direction);
    }

    private void SetFocus(int index)
    {
        _levels[^1] = _levels[^1] with { Focus = index };
        Input.TextCaptured = Focused is TextField;
    }

    private int FirstFocusable(int direction, int from)
    {
        var controls = Controls();
        int n = controls.Count;
        for (int step = 1; step <= n; step++)
        {
            int i = (((from + (direction * step)) % n) + n) % n;
            if (CanFocus(controls[i])) return i;
        }

        return -1;
    }

    private static bool CanFocus(Control c) => c.Interactable && c.SceneObject.ActiveInScene;

    // The controls on the showing panel in focus order, whether they can take the focus now or not, so a focus
    // index stays put while a control is briefly hidden.
    private List<Control> Controls()
    {
        _controls.Clear();
        if (Top is not { } top) return _controls;
        foreach (var o in Scene.Objects)
        {
            if (!IsWithin(o, top)) continue;
            foreach (var c in o.Components)
            {
                if (c is not Control control) continue;
                // Placed after every control of its order or a lower one: a stable insertion, as the list is short.
                int at = _controls.Count;
                while (at > 0 && _controls[at - 1].FocusOrder > control.FocusOrder) at--;
                _controls.Insert(at, control);
            }
        }

        return _controls;
    }

    private static bool IsWithin(SceneObject o, SceneObject panel)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, panel)) return true;
        }

        return false;
    }

    private readonly record struct Level(SceneObject Panel, int Focus = -1);
}
