/*
 * Checks how ScrollList places a few row objects over a longer list and reuses them as it scrolls.
 * The constructor adds five rows, each with a RowProbe that records the positions it is asked to
 * show. Tests then lay out or scroll the list and compare the recorded calls, PositionOf and the
 * row offsets. Placing a row at a new position calls UpdateItem; merely moving it does not.
 */
using System.Numerics;
using Zentaro.Engine;
using Zentaro.Engine.Ui;

namespace Zentaro.Game.Tests.Panel;

public sealed class ScrollListTests : IDisposable
{
    private readonly Scene _scene = new();
    private readonly ScrollList _list;
    private readonly List<RowProbe> _rows = [];

    public ScrollListTests()
    {
        var listObject = _scene.CreateObject("List");
        // Four rows of 100 fill the 400-pixel window, and the fifth covers the gap while two rows
        // are partly cut off at the edges.
        _list = listObject.AddComponent(new ScrollList { Size = new Vector2(400, 400), RowHeight = 100 });
        for (int i = 0; i < 5; i++)
        {
            var row = _scene.CreateObject("Row" + i);
            row.Parent = listObject;
            var probe = row.AddComponent(new RowProbe());
            _scene.CreateObject("Label").Parent = row;
            // The label's own offset of 10 must survive scrolling, so the list has to add its
            // movement to it and not overwrite it.
            row.AddComponent(new Text { Offset = new Vector2(0, 10) });
            _list.AddRow(row);
            _rows.Add(probe);
        }
    }

    /// <summary>
    /// Evaluated again on each use and grouped by row, so it serves for counts and ranges, not for
    /// the order in time.
    /// </summary>
    private IEnumerable<int> Calls => _rows.SelectMany(r => r.Positions);

    [Fact]
    public void Places_rows_at_consecutive_positions_and_recycles_them_as_it_scrolls()
    {
        _list.Layout();
        Assert.Equal([0, 1, 2, 3, 4], _rows.Select(r => _list.PositionOf(r.SceneObject)).Order());

        // Scrolling by less than a row moves the rows but places none anew.
        int before = Calls.Count();
        _list.ScrollBy(50);
        Assert.Equal(before, Calls.Count());
        var text = _rows[0].SceneObject.GetComponent<Text>()!;
        // The first row rests at 150, half the window less half a row (200 - 50); scrolling adds
        // 50, and the label's own 10 comes on top.
        Assert.Equal(new Vector2(0, 150 + 50 + 10), text.Offset);

        // Two rows further: the two rows that left at the top come back at positions 5 and 6.
        _list.ScrollBy(200);
        // The scroll is now 250, so positions 0 and 1 are out of view and 2 is the first one
        // partly visible. Skip(1) below passes over the call from the first layout.
        Assert.Equal([2, 3, 4, 5, 6], _rows.Select(r => _list.PositionOf(r.SceneObject)).Order());
        Assert.Equal([5], _rows[0].Positions.Skip(1));
        Assert.Equal([6], _rows[1].Positions.Skip(1));
    }

    /// <summary>
    /// An item count of 100 is still held to 99 positions, the same limit as in the first case.
    /// </summary>
    [Theory]
    [InlineData(99, 99)]
    [InlineData(100, 99)]
    [InlineData(40, 40)]
    [InlineData(3, 3)]
    public void Never_asks_for_a_position_outside_the_list_and_hides_rows_beyond_it(int itemCount, int shown)
    {
        _list.ItemCount = itemCount;
        _list.Layout();
        for (int step = 0; step < 200; step++) _list.ScrollBy(37);
        // The small steps add up to 7400, short of the 9500 where a list of 99 ends, so this jump
        // reaches the end and tests the clamp. The end is shown * 100 - 400, or 0 when the rows do
        // not fill the window.
        _list.ScrollBy(1e6f);

        Assert.All(Calls, p => Assert.InRange(p, 0, shown - 1));
        Assert.Equal(Math.Max(0, (shown * 100) - 400), _list.ScrollPosition);
        if (shown >= 5) Assert.Contains(shown - 1, Calls);
        // At the end the last four positions fill the 400-pixel window exactly; the fifth row has no position.
        int visible = _rows.Count(r => r.SceneObject.ActiveFlag);
        Assert.Equal(Math.Min(shown, 4), visible);
        Assert.All(_rows.Where(r => !r.SceneObject.ActiveFlag), r => Assert.Equal(-1, _list.PositionOf(r.SceneObject)));
    }

    [Fact]
    public void Asks_every_row_again_after_the_list_was_hidden()
    {
        _scene.RunFrame(0.016f, () => _list.Layout());
        int before = Calls.Count();
        _scene.RunFrame(0.016f, () => _list.Layout());
        Assert.Equal(before, Calls.Count());

        // A frame without a Layout call is how the list notices that it was hidden. The next
        // layout then asks all five rows again, although their positions are unchanged, so that
        // they pick up new data.
        _scene.RunFrame(0.016f);
        _scene.RunFrame(0.016f, () => _list.Layout());
        Assert.Equal(before + 5, Calls.Count());
    }

    public void Dispose() => _scene.Dispose();

    private sealed class RowProbe : Behaviour, IListRow
    {
        public List<int> Positions { get; } = [];

        public void UpdateItem(int position) => Positions.Add(position);
    }
}
