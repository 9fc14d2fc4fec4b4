using Zentaro.Desktop.Window;
using Zentaro.Engine;
using Zentaro.Tests;
using static Zentaro.Desktop.Tests.Window.WindowTestScenes;

namespace Zentaro.Desktop.Tests.Window;

/// <summary>The menu controls as the window draws them and as its keys and pointer work them.</summary>
[Collection(InProcessCollection.Name)]
public sealed class MenuWidgetWindowTests(DisplayFixture display) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zentaro-menu-").FullName;

    [SkippableFact]
    public void A_panel_of_controls_draws_their_states_and_the_focus_and_takes_keys_and_clicks()
    {
        Requires.Display(display);
        string shot = Path.Combine(_dir, "menu.png");
        // Switch the sound on, set the volume by a click at 60 %, step the palette on, then type a name.
        var volume = WidgetPanel.ValueAt(1, across: 0.6f);
        string script = $"key:enter@3; click:{volume.X},{volume.Y}@6; key:down@12; key:right@14; key:down@16; text:Zoë@18";
        WidgetPanel? panel = null;
        var scene = WindowHost.Run(new WindowRunOptions(Frames: 30, ScreenshotPath: shot, AssetsDirectory: AssetsDirectory, InputScript: script), audio =>
        {
            var scene = new Scene(1, audio);
            AddCamera(scene);
            panel = new WidgetPanel(scene);
            panel.Stack.Open(panel.Main);
            return scene;
        });

        var p = panel!;
        Assert.Equal(0, scene.ExceptionCount);
        Assert.Equal((true, 60, "Bright", "Zoë"), (p.Sound.IsOn, p.Volume.Value, p.Palette.Selected, p.Name.Value));
        Assert.Same(p.Name, p.Stack.Focused);

        var pixel = ReadImage(shot, out int width, out int height);
        Assert.Equal((540, 960), (width, height));
        // The switch is on (green at its right end), the bar is filled up to 60 % and plain beyond, and the
        // focused name row has its warm outline just above it.
        var sw = WidgetPanel.ValueAt(0, across: 0.95f);
        AssertNear(new Color(84 / 255f, 200 / 255f, 120 / 255f, 1), pixel((int)sw.X - 30, (int)sw.Y), "the switch is not drawn on");
        var filled = WidgetPanel.ValueAt(1, across: 0.5f);
        var empty = WidgetPanel.ValueAt(1, across: 0.75f);
        AssertNear(new Color(1, 196 / 255f, 70 / 255f, 1), pixel((int)filled.X, (int)filled.Y), "the slider bar is not filled to its value");
        Assert.True(pixel((int)empty.X, (int)empty.Y).R < 0.4f, "the slider bar is filled past its value");
        var nameRow = WidgetPanel.ValueAt(3, across: 0.5f);
        bool outline = Enumerable.Range(30, 12).Any(dy => IsNear(new Color(1, 196 / 255f, 70 / 255f, 1), pixel((int)nameRow.X, (int)nameRow.Y - dy)));
        Assert.True(outline, "no focus outline above the name row");
    }

    private static bool IsNear(Color expected, Color actual) =>
        Math.Abs(expected.R - actual.R) < 0.12f && Math.Abs(expected.G - actual.G) < 0.12f && Math.Abs(expected.B - actual.B) < 0.12f;

    private static void AssertNear(Color expected, Color actual, string message) =>
        Assert.True(IsNear(expected, actual), $"{message}: expected about {expected}, saw {actual}");

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
