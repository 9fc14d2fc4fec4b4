/*
 * Drives a panel stack through a real scene: keys are queued as input, frames are run, and the
 * control that then has the focus is written down as a short string. NewScene binds keys to menu
 * commands, AddButton and Child build the panel, and Press and Name turn each step into one
 * comparable entry. The panel has to be filled before Open, because the tests expect a focus as
 * soon as it returns. Each test owns its scene and disposes it.
 */
using Zentaro.Engine.Ui;

namespace Zentaro.Engine.Tests.Ui;

/// <summary>The panel stack's keyboard focus: its order, a list's rows under it, and stacks that only hold a focus.</summary>
public sealed class PanelStackFocusTests
{
    private enum MenuAction
    {
        Up,
        Down,
        Next,
        Activate,
        Back,
    }

    private static readonly InputContext Menu = new("menu");

    /// <summary>
    /// Without this map the keys sent by Press would reach no menu command. The caller disposes the
    /// scene.
    /// </summary>
    private static Scene NewScene()
    {
        var scene = new Scene();
        scene.Input.Map = new InputMap<MenuAction>(
        [
            new(MenuAction.Up, Menu, [Key.Up], MenuCommand.Up),
            new(MenuAction.Down, Menu, [Key.Down], MenuCommand.Down),
            new(MenuAction.Next, Menu, [Key.Tab], MenuCommand.Next),
            new(MenuAction.Activate, Menu, [Key.Enter], MenuCommand.Activate),
            new(MenuAction.Back, Menu, [Key.Escape], MenuCommand.Back),
        ]);
        return scene;
    }

    /// <summary>
    /// Down and up each get a frame of their own, so the key is released again before the next call
    /// and pressing the same key twice counts as two presses.
    /// </summary>
    private static void Press(Scene scene, Key key)
    {
        scene.Input.QueueKeyDown(key);
        scene.RunFrame(1 / 60f);
        scene.Input.QueueKeyUp(key);
        scene.RunFrame(1 / 60f);
    }

    private static Button AddButton(SceneObject panel, string caption, int order = 0)
    {
        var button = Child(panel, caption).AddComponent(new Button { Caption = caption });
        button.FocusOrder = order;
        return button;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = parent.Scene.CreateObject(name);
        o.Parent = parent;
        return o;
    }

    /// <summary>
    /// A list is named by its selected row, so a move inside it shows although the focused control
    /// stays the same; list#-1 is a list focused with no row selected. The list arm must come
    /// before the catch-all, which would take lists too.
    /// </summary>
    private static string Name(Control? c) => c switch
    {
        null => "none",
        ScrollList l => $"list#{l.Selected}",
        _ => c.Caption,
    };

    [Fact]
    public void The_focus_goes_by_focus_order_then_by_creation_and_round()
    {
        using var scene = NewScene();
        var stack = scene.CreateObject("Stack").AddComponent<PanelStack>();
        var panel = scene.CreateObject("Panel");
        AddButton(panel, "close", order: 1);
        AddButton(panel, "content");
        AddButton(panel, "tab web", order: -1);
        AddButton(panel, "more content");
        AddButton(panel, "tab today", order: -1);
        stack.Open(panel);

        // Opening alone must focus the first button, so five presses give six entries, the last
        // one being the wrap back to the start.
        var seen = new List<string> { Name(stack.Focused) };
        for (int i = 0; i < 5; i++)
        {
            Press(scene, Key.Tab);
            seen.Add(Name(stack.Focused));
        }

        Assert.Equal(["tab web", "tab today", "content", "more content", "close", "tab web"], seen);
    }

    /// <summary>
    /// In the first case the last row ends at 5 * 40 = 200 and the view is 120 high, so showing it
    /// needs a scroll of 80. The second case stops at row 2, which ends at 120 and still fits, so
    /// the scroll stays 0. Up from row 0 goes straight to the button before, without stopping at
    /// list#-1, and Tab leaves the list without visiting its rows.
    /// </summary>
    [Theory]
    // rows, then the keys pressed from the button above the list: what has the focus after each, and the list's scroll
    [InlineData(5, "down down down down down down down", "list#-1 list#0 list#1 list#2 list#3 list#4 after", 2 * 40f)]
    [InlineData(5, "down down down up up up", "list#-1 list#0 list#1 list#0 before after", 0f)]
    [InlineData(0, "down down", "list#-1 after", 0f)]
    [InlineData(5, "down tab tab", "list#-1 after before", 0f)]
    public void Down_and_up_go_through_a_lists_rows_scrolling_them_into_view_and_past_either_end_move_the_focus(int rows, string keys, string expected, float scroll)
    {
        using var scene = NewScene();
        var stack = scene.CreateObject("Stack").AddComponent<PanelStack>();
        var panel = scene.CreateObject("Panel");
        AddButton(panel, "before");
        var listObject = Child(panel, "List");
        // Three rows of 40 show at once.
        var list = listObject.AddComponent(new ScrollList { RowHeight = 40, Size = new System.Numerics.Vector2(200, 120), ItemCount = rows });
        // The five row objects exist even when ItemCount is 0; the expected moves follow
        // ItemCount, not the number of objects.
        for (int i = 0; i < 5; i++) list.AddRow(Child(listObject, "Row" + i));
        AddButton(panel, "after");
        stack.Open(panel);

        var seen = new List<string>();
        foreach (var key in keys.Split(' '))
        {
            Press(scene, key switch { "down" => Key.Down, "up" => Key.Up, _ => Key.Tab });
            seen.Add(Name(stack.Focused));
        }

        Assert.Equal(expected, string.Join(' ', seen));
        Assert.Equal(scroll, list.ScrollPosition);
    }

    [Fact]
    public void A_stack_that_does_not_hide_its_panels_holds_their_focus_and_leaves_showing_them_to_others()
    {
        using var scene = NewScene();
        var stack = scene.CreateObject("Stack").AddComponent(new PanelStack { HidesPanels = false });
        int closed = 0;
        stack.Closed = () => closed++;
        var shown = scene.CreateObject("Shown");
        var hidden = scene.CreateObject("Hidden");
        AddButton(shown, "shown");
        AddButton(hidden, "hidden");
        hidden.SetActive(false);

        stack.Open(shown);
        Assert.Equal("shown", Name(stack.Focused));
        // A panel that does not show has no control that can take the focus, and stays hidden.
        stack.Open(hidden);
        Assert.Equal(("none", false, true), (Name(stack.Focused), hidden.ActiveFlag, shown.ActiveFlag));
        Press(scene, Key.Escape);
        Assert.Equal(("shown", true), (Name(stack.Focused), shown.ActiveFlag));
        // Closing the last panel empties the stack and leaves the panel showing. Closed has then
        // run once for two closed panels.
        Press(scene, Key.Escape);
        Assert.Equal((0, 1, true), (stack.Count, closed, shown.ActiveFlag));
    }
}
