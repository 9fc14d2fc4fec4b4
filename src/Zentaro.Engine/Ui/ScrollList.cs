using System.Numerics;

namespace Zentaro.Engine.Ui;

/// <summary>A row of a <see cref="ScrollList"/>: asked to show a list position each time the list places it there.</summary>
public interface IListRow
{
    void UpdateItem(int position);
}

/// <summary>
/// A recycling scroll list. It keeps a few row objects and moves them as the list scrolls; each time a row object
/// lands on a new list position the list calls <see cref="IListRow.UpdateItem"/> on the row's behaviour. Only
/// positions 0 to <see cref="MaxRows"/> − 1 are ever placed; a row that would land outside them is hidden instead.
/// The widget's own rectangle is the visible window of the list; the host clips the rows' widgets to it.
/// With the keyboard focus, down and up move a selected row through the list, scrolling it into view; past either
/// end they move the focus on. The pointer scrolls it by dragging and with the wheel, never as a control.
/// </summary>
public sealed class ScrollList : Control
{
    private readonly List<RowSlot> _rows = [];
    private readonly HashSet<Widget> _rowWidgets = [];
    private long _lastLayoutFrame = long.MinValue;

    /// <summary>The most positions the list shows (positions 0 to MaxRows − 1).</summary>
    public int MaxRows { get; set; } = 99;

    /// <summary>Entries available; the list shows min(ItemCount, MaxRows) positions.</summary>
    public int ItemCount { get; set; } = 99;

    /// <summary>Height of one row in reference pixels.</summary>
    public float RowHeight { get; set; } = 80;

    /// <summary>How far the list is scrolled, in reference pixels from the top.</summary>
    public float ScrollPosition { get; private set; }

    /// <summary>Number of positions the list shows.</summary>
    public int PositionCount => Math.Max(0, Math.Min(ItemCount, MaxRows));

    /// <summary>The farthest the list can scroll.</summary>
    public float MaxScroll => Math.Max(0, (PositionCount * RowHeight) - Size.Y);

    /// <summary>The list position the keys selected, or −1 before they selected one.</summary>
    public int Selected { get; private set; } = -1;

    /// <summary>Told of the position the keys select.</summary>
    public Action<int>? SelectionChanged { get; set; }

    /// <summary>What Enter on the list does (with its selected position); nothing when not set.</summary>
    public Action? Activated { get; set; }

    public override void Activate() => Activated?.Invoke();

    /// <summary>The row objects, in the order they were added.</summary>
    public IEnumerable<SceneObject> Rows => _rows.Select(static r => r.Row);

    /// <summary>
    /// Adds a row object. Its widgets are the widgets on the row object and on the objects whose parent it is;
    /// their offsets are taken as relative to the row's centre.
    /// </summary>
    public void AddRow(SceneObject row)
    {
        var widgets = new List<(Widget, Vector2)>();
        var own = new List<Widget>();
        row.GetComponents(own);
        foreach (var o in row.Scene.Objects)
        {
            if (o.Parent == row) o.GetComponents(own);
        }

        foreach (var w in own)
        {
            widgets.Add((w, w.Offset));
            w.Anchor = Anchor;
            _rowWidgets.Add(w);
        }

        _rows.Add(new RowSlot(row, row.GetComponent<IListRow>(), [.. widgets]));
        _lastLayoutFrame = long.MinValue;
    }

    /// <summary>Whether the widget belongs to one of the rows (and so is clipped to the list).</summary>
    public bool OwnsWidget(Widget widget) => _rowWidgets.Contains(widget);

    /// <summary>The list position a row object shows now, or −1 when it is hidden.</summary>
    public int PositionOf(SceneObject row)
    {
        foreach (var slot in _rows)
        {
            if (slot.Row == row) return slot.Position;
        }

        return -1;
    }

    /// <summary>Scrolls by reference pixels (positive moves the content up, towards later positions).</summary>
    public void ScrollBy(float pixels) => ScrollTo(ScrollPosition + pixels);

    public void ScrollTo(float position)
    {
        ScrollPosition = Math.Clamp(position, 0, MaxScroll);
        Layout();
    }

    /// <summary>Selects the next (+1) or previous (−1) position and scrolls it into view; false past either end.</summary>
    public override bool MoveSelection(int direction)
    {
        int count = PositionCount;
        int next = Selected < 0 || Selected >= count
            ? (direction > 0 ? FirstInView() : -1)
            : Selected + Math.Sign(direction);
        if (next < 0 || next >= count) return false;
        Selected = next;
        SelectionChanged?.Invoke(next);
        float top = next * RowHeight;
        if (top < ScrollPosition) ScrollTo(top);
        else if (top + RowHeight > ScrollPosition + Size.Y) ScrollTo(top + RowHeight - Size.Y);
        return true;
    }

    private int FirstInView() => RowHeight > 0 ? (int)MathF.Ceiling((ScrollPosition - 0.5f) / RowHeight) : 0;

    /// <summary>Asks every placed row to show its position again (after the entries changed).</summary>
    public void Refresh() => Layout(force: true);

    /// <summary>
    /// Places the rows for the current scroll position. Call it every frame the list is shown: rows are asked to
    /// update only when they move to another position, or all of them when the list was not laid out in the last
    /// frame (it was hidden, so its entries may have changed meanwhile).
    /// </summary>
    public void Layout(bool force = false)
    {
        if (_rows.Count == 0) return;
        long frame = IsAttached ? Scene.Time.FrameCount : 0;
        if (IsAttached && frame > _lastLayoutFrame + 1) force = true;
        _lastLayoutFrame = frame;

        ScrollPosition = Math.Clamp(ScrollPosition, 0, MaxScroll);
        if (Selected >= PositionCount) Selected = PositionCount - 1;
        int first = RowHeight > 0 ? (int)MathF.Floor(ScrollPosition / RowHeight) : 0;
        int n = _rows.Count;
        for (int k = 0; k < n; k++)
        {
            int position = first + k;
            var slot = _rows[((position % n) + n) % n];
            if (position < 0 || position >= PositionCount)
            {
                slot.Row.SetActive(false);
                slot.Position = -1;
                continue;
            }

            slot.Row.SetActive(true);
            float centre = (Size.Y / 2) - ((position * RowHeight) - ScrollPosition) - (RowHeight / 2);
            foreach (var (w, baseOffset) in slot.Widgets)
            {
                w.Anchor = Anchor;
                w.Offset = Offset + new Vector2(0, centre) + baseOffset;
            }

            if (slot.Position != position || force)
            {
                slot.Position = position;
                slot.Behaviour?.UpdateItem(position);
            }
        }
    }

    private sealed class RowSlot(SceneObject row, IListRow? behaviour, (Widget, Vector2)[] widgets)
    {
        public SceneObject Row { get; } = row;
        public IListRow? Behaviour { get; } = behaviour;
        public (Widget Widget, Vector2 BaseOffset)[] Widgets { get; } = widgets;
        public int Position { get; set; } = -1;
    }
}
