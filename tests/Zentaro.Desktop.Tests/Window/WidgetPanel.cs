/*
 * Builds two panels of menu controls on one PanelStack and leaves both inactive, so a caller has
 * to open Main through Stack before anything shows. Row turns a row number into an offset and
 * hands over to Child, which creates the object, parents it to the panel and adds the widget. A
 * click on More opens Second on the stack, and a click on Ok calls the stack's Back. ValueAt
 * repeats the row arithmetic in window pixels, so a new row spacing has to be changed both there
 * and in Row.
 */
using System.Numerics;
using Zentaro.Engine;
using Zentaro.Engine.Ui;
using Zentaro.Game.Actions;

namespace Zentaro.Desktop.Tests.Window;

/// <summary>
/// A settings-like panel of every menu control (rows 90 reference pixels apart from y = 200 down, on a 540 × 960
/// screen centred), a second panel it opens, and the stack that holds them.
/// </summary>
internal sealed class WidgetPanel
{
    public const float RowHeight = 70;

    public WidgetPanel(Scene scene)
    {
        // A map the scene already has is kept; only a missing one is filled in.
        scene.Input.Map ??= GameActions.NewMap();
        Stack = scene.CreateObject("Menus").AddComponent<PanelStack>();
        Main = Panel(scene, "Settings", 620);
        Title = Child<Text>(Main, "Title", 270);
        Title.Value = "Settings";
        Title.FontSize = 40;
        Sound = Row<Toggle>(Main, "Sound", 0);
        Volume = Row<Slider>(Main, "Volume", 1);
        Palette = Row<Choice>(Main, "Palette", 2);
        Palette.Options = ["Classic", "Bright", "Calm"];
        Name = Row<TextField>(Main, "Name", 3);
        Name.Placeholder = "Your name";
        Name.MaxLength = 8;
        More = Row<Button>(Main, "", 4);
        More.Caption = "How to play";
        More.Color = new Color(0.25f, 0.45f, 0.9f, 1);

        Second = Panel(scene, "HowToPlay", 300);
        Ok = Child<Button>(Second, "Ok", -60);
        Ok.Caption = "Ok";
        Ok.Size = new Vector2(200, 64);
        Ok.Color = new Color(0.25f, 0.45f, 0.9f, 1);
        More.AddClickHandler(() => Stack.Open(Second));
        Ok.AddClickHandler(Stack.Back);
    }

    public PanelStack Stack { get; }

    public SceneObject Main { get; }

    public SceneObject Second { get; }

    public Text Title { get; }

    public Toggle Sound { get; }

    public Slider Volume { get; }

    public Choice Palette { get; }

    public TextField Name { get; }

    public Button More { get; }

    public Button Ok { get; }

    /// <summary>The window pixel (y down) at the middle of a row's value part.</summary>
    public static Vector2 ValueAt(int row, float across = 0.7f) => new(45 + (450 * across), 480 - (200 - (row * 90)));

    private static SceneObject Panel(Scene scene, string name, float height)
    {
        var o = scene.CreateObject(name);
        o.AddComponent(new Canvas { Size = new Vector2(500, height), Color = new Color(0.12f, 0.14f, 0.3f, 0.96f) });
        o.SetActive(false);
        return o;
    }

    private static T Row<T>(SceneObject panel, string caption, int row) where T : Control, new()
    {
        // Offsets grow upwards from the middle: row 0 lies at 200 and row 4 at 200 − 360 = −160,
        // which ValueAt turns into window y 280 and 640.
        var c = Child<T>(panel, caption, 200 - (row * 90));
        c.Caption = caption;
        c.Size = new Vector2(450, RowHeight);
        return c;
    }

    private static T Child<T>(SceneObject panel, string name, float y) where T : Widget, new()
    {
        var o = panel.Scene.CreateObject(name);
        o.Parent = panel;
        // The size is a starting value: Row and the Ok button replace it, the title keeps it.
        return o.AddComponent(new T { Offset = new Vector2(0, y), Size = new Vector2(450, 60) });
    }
}
