namespace Zentaro.Engine.Ui;

/// <summary>
/// A widget the player works: it can hold the keyboard focus of a panel (<see cref="PanelStack"/>), is activated
/// by Enter or a click, and may take left and right. Its caption says what it is for. Controls are made per
/// object, never cloned: their handlers belong to the object that made them.
/// </summary>
public abstract class Control : Widget
{
    public string Caption { get; set; } = "";

    public float FontSize { get; set; } = 24;

    public Color CaptionColor { get; set; } = Color.White;

    /// <summary>False greys the control out: it takes neither the focus nor the pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>What Enter (or a click) does.</summary>
    public virtual void Activate()
    {
    }

    /// <summary>Left (−1) or right (+1); false when the control has no use for it, so the focus moves instead.</summary>
    public virtual bool Adjust(int direction) => false;

    /// <summary>
    /// Down (+1) or up (−1), as a list steps from row to row; false when the control has no use for it (or is at
    /// its end), so the focus moves instead.
    /// </summary>
    public virtual bool MoveSelection(int direction) => false;

    /// <summary>
    /// Where the control comes in its panel's focus order: lower first; controls of one order keep the order they
    /// were made in.
    /// </summary>
    public int FocusOrder { get; set; }

    /// <summary>A click released over the control, <paramref name="across"/> the fraction of its width from the left.</summary>
    public virtual void PointerClick(float across) => Activate();

    /// <summary>The pointer pressed or dragged on the control; false when the control only takes clicks.</summary>
    public virtual bool PointerDrag(float across) => false;

    protected override void OnCloned() => throw new InvalidOperationException($"{GetType().Name} controls are not cloned; make one per object.");
}
