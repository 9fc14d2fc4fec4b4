using System.Diagnostics;
using Zentaro.Desktop.Window;
using Zentaro.Engine;
using Zentaro.Tests;
using static Zentaro.Desktop.Tests.Window.WindowTestScenes;

namespace Zentaro.Desktop.Tests.Window;

/// <summary>The window's keyboard: real key events from the X server (sent with xdotool) reach the menus.</summary>
[Collection(InProcessCollection.Name)]
public sealed class KeyboardWindowTests(DisplayFixture display)
{
    [SkippableFact]
    public void Keys_typed_on_the_real_keyboard_move_the_focus_type_erase_and_submit_a_name()
    {
        Requires.Display(display);
        Requires.Part(OnPath("xdotool"), "xdotool is not installed (apt-get install xdotool); it types on the window's keyboard");
        WidgetPanel? panel = null;
        Process? typist = null;
        var submitted = new List<string>();
        var scene = WindowHost.Run(new WindowRunOptions(Frames: 900, AssetsDirectory: AssetsDirectory), audio =>
        {
            var scene = new Scene(1, audio);
            AddCamera(scene);
            panel = new WidgetPanel(scene);
            panel.Stack.Open(panel.Main);
            panel.Name.Submitted = submitted.Add;
            // The window stays until xdotool is done with it.
            scene.CreateObject("Closer").AddComponent(new EveryFrame(() =>
            {
                if (submitted.Count > 0 && typist is { HasExited: true }) scene.Quit();
            }));
            // Three tabs from the sound switch to the name; a capital typed with Shift, a letter erased, Enter.
            scene.CreateObject("Typist").AddComponent(new AtFrame(5, () => typist = Xdotool(display.Display,
                "search", "--sync", "--name", "^Zentaro 3D$", "windowfocus", "--sync",
                "key", "--delay", "60", "Tab", "Tab", "Tab", "shift+z", "o", "x", "BackSpace", "e", "Return")));
            return scene;
        });

        Assert.NotNull(typist);
        Assert.True(typist!.WaitForExit(10_000), "xdotool did not finish");
        Assert.True(typist.ExitCode == 0, $"xdotool failed: {typist.StandardError.ReadToEnd()}");
        var p = panel!;
        Assert.Equal(["Zoe"], submitted);
        Assert.Same(p.Name, p.Stack.Focused);
        Assert.Equal((false, 0, "Classic"), (p.Sound.IsOn, p.Volume.Value, p.Palette.Selected));
        Assert.Equal(0, scene.ExceptionCount);
    }
}
