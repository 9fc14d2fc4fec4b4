/*
 * Checks how a test panel's controls and the panel stack respond to keys, typing and the pointer,
 * with no game running. Build turns a script string into a scene, its opened panel and a driver,
 * and the test then owns the scene and disposes it. Script events carry frame numbers, so a test
 * steps the driver with Frames and must count the frames run so far against the script before it
 * reads any state. The last test needs no input and calls the stack directly.
 */
using Zentaro.Desktop.Runs;
using Zentaro.Desktop.Tests.Window;
using Zentaro.Desktop.Window;
using Zentaro.Engine;
using Zentaro.Game.Actions;

namespace Zentaro.Desktop.Tests.Headless;

/// <summary>The menu controls and the panel stack, driven by scripted input through the headless host's input queue.</summary>
[Collection(InProcessCollection.Name)]
public sealed class MenuWidgetTests
{
    private static (Scene Scene, WidgetPanel Panel, FrameDriver Input) Build(string script)
    {
        var scene = new Scene();
        var panel = new WidgetPanel(scene);
        panel.Stack.Open(panel.Main);
        var pointer = new PointerInput();
        var input = new ScriptInput(InputScript.Parse(script), menu: null, (samples, wheel) =>
        {
            // A frame without samples is passed over unless a touch is still pending, which needs
            // Finish to run again. Samples are taken in order before the single Finish, so a press
            // and a release in one frame both count.
            if (samples.Count == 0 && !pointer.TouchPending) return;
            foreach (var (at, down) in samples) pointer.Take(scene, at, down, 540, 960);
            pointer.Finish(scene, wheel, 540, 960);
        });
        return (scene, panel, new FrameDriver(scene).Add(input));
    }

    /// <summary>
    /// Each pass is one driver run of a sixtieth of a second and also moves the script on by one
    /// frame.
    /// </summary>
    private static void Frames(Scene scene, FrameDriver input, int n)
    {
        for (int i = 0; i < n; i++) input.Run(1 / 60f);
    }

    /// <summary>
    /// Left and Right change Volume by 5 and switch Palette, but on Sound and How to play they move
    /// the focus, wrapping at the ends: Left on Sound lands on How to play, and Right returns to
    /// Sound. The first Escape closes the inner panel and gives the focus back to the control that
    /// opened it; the second empties the stack.
    /// </summary>
    [Fact]
    public void Keys_move_the_focus_round_the_panel_activate_and_adjust_and_escape_goes_back_panel_by_panel()
    {
        // Each step: the chord pressed, then what has the focus and what the panel holds.
        (string Key, string Focused, string State)[] steps =
        [
            ("enter", "Sound", "on 0 Classic"),
            ("space", "Sound", "off 0 Classic"),
            ("tab", "Volume", "off 0 Classic"),
            ("right", "Volume", "off 5 Classic"),
            ("right", "Volume", "off 10 Classic"),
            ("left", "Volume", "off 5 Classic"),
            ("down", "Palette", "off 5 Classic"),
            ("left", "Palette", "off 5 Calm"),
            ("enter", "Palette", "off 5 Classic"),
            ("shift+tab", "Volume", "off 5 Classic"),
            ("up", "Sound", "off 5 Classic"),
            ("left", "How to play", "off 5 Classic"),
            ("right", "Sound", "off 5 Classic"),
            ("up", "How to play", "off 5 Classic"),
            ("enter", "Ok", "off 5 Classic"),
            ("tab", "Ok", "off 5 Classic"),
            ("escape", "How to play", "off 5 Classic"),
            ("escape", "-", "off 5 Classic"),
        ];
        // Step i presses its key on frame 2i + 1 and the loop runs two frames per step, so the
        // state is read one frame after the press: step 0 uses frames 1 and 2, step 1 uses 3 and
        // 4.
        string script = string.Join("; ", steps.Select((s, i) => $"key:{s.Key}@{(2 * i) + 1}"));
        var (scene, p, input) = Build(script);
        using (scene)
        {
            int closed = 0;
            p.Stack.Closed = () => closed++;
            var seen = new List<string>();
            foreach (var s in steps)
            {
                Frames(scene, input, 2);
                seen.Add($"{s.Key}: {p.Stack.Focused?.Caption ?? "-"} {(p.Sound.IsOn ? "on" : "off")} {p.Volume.Value} {p.Palette.Selected}");
            }

            Assert.Equal(steps.Select(s => $"{s.Key}: {s.Focused} {s.State}"), seen);
            // Two Escapes closed panels, yet Closed ran once: it reports the stack becoming empty,
            // not each panel closing.
            Assert.Equal((0, 1), (p.Stack.Count, closed));
            Assert.False(p.Main.ActiveFlag);
        }
    }

    [Fact]
    public void A_clicked_text_field_takes_the_typing_within_its_limit_erases_and_submits_and_typing_means_no_action()
    {
        var name = WidgetPanel.ValueAt(3);
        // The m key comes on the same frame as the first text, as when a real key press also
        // produces a character. It must neither add a letter nor act as Mute.
        string script = $"click:{name.X},{name.Y}@1; text:Zoë 名前@5; key:m@5; key:space@7; text:xyz@9; key:backspace@11; key:backspace@13; key:enter@15; key:ctrl+q@17";
        var (scene, p, input) = Build(script);
        using (scene)
        {
            var submitted = new List<string>();
            p.Name.Submitted = submitted.Add;
            bool muted = false, quit = false;
            // The actions are polled after every single frame and accumulated, so a press on any
            // of the 18 frames is caught.
            for (int f = 1; f <= 18; f++)
            {
                Frames(scene, input, 1);
                muted |= scene.Input.GetActionDown(GameAction.Mute);
                quit |= scene.Input.GetActionDown(GameAction.Quit);
            }

            Assert.Same(p.Name, p.Stack.Focused);
            // "Zoë 名前" is 6, "xyz" adds two to the limit of 8, and two erases leave 6.
            Assert.Equal("Zoë 名前", p.Name.Value);
            // Enter submits the value once, after both erases, and leaves the focus in the field.
            Assert.Equal(["Zoë 名前"], submitted);
            Assert.False(muted, "typing an m in the name muted the game");
            Assert.True(quit, "Ctrl+Q is no typing; it still quits");
            // Space typed nothing through the key (the text carries the characters) and activated nothing.
            Assert.False(p.Sound.IsOn);
        }
    }

    [Fact]
    public void The_pointer_works_the_controls_of_the_showing_panel_only()
    {
        var sound = WidgetPanel.ValueAt(0);
        // The drag starts halfway across the volume row and ends three quarters across, which is
        // where the expected 75 comes from.
        var volumeFrom = WidgetPanel.ValueAt(1, across: 0.5f);
        var volumeTo = WidgetPanel.ValueAt(1, across: 0.75f);
        var paletteLeft = WidgetPanel.ValueAt(2, across: 0.2f);
        var more = WidgetPanel.ValueAt(4, across: 0.5f);
        string script = $"click:{sound.X},{sound.Y}@1; swipe:{volumeFrom.X},{volumeFrom.Y}>{volumeTo.X},{volumeTo.Y}@5; " +
                        $"click:{paletteLeft.X},{paletteLeft.Y}@15; click:{more.X},{more.Y}@20; click:{sound.X},{sound.Y}@25; click:270,540@30";
        var (scene, p, input) = Build(script);
        using (scene)
        {
            // The waits add up to 4, 14, 19, 24, 29 and 34 frames. The first five each stop one
            // frame short of the next scripted input, at 5, 15, 20, 25 and 30, so each check sees
            // only the inputs before it.
            Frames(scene, input, 4);
            Assert.True(p.Sound.IsOn);
            Assert.Same(p.Sound, p.Stack.Focused);
            Frames(scene, input, 10);
            Assert.Equal(75, p.Volume.Value);
            Frames(scene, input, 5);
            Assert.Equal("Calm", p.Palette.Selected);
            Frames(scene, input, 5);
            Assert.Same(p.Second, p.Stack.Top);
            Assert.False(p.Main.ActiveFlag);
            // The settings panel is hidden under the second one: a click where its toggle was does nothing.
            Frames(scene, input, 5);
            // The toggle has been on since the first click; a click that reached it now would have
            // turned it off.
            Assert.True(p.Sound.IsOn);
            // Ok (centre, 60 up) goes back to the settings panel.
            Frames(scene, input, 5);
            Assert.Same(p.Main, p.Stack.Top);
            Assert.True(p.Main.ActiveFlag);
            Assert.Same(p.More, p.Stack.Focused);
        }
    }

    [Fact]
    public void Close_empties_the_stack_once_and_a_panel_opens_once()
    {
        using var scene = new Scene();
        var p = new WidgetPanel(scene);
        int closed = 0;
        p.Stack.Closed = () => closed++;
        p.Stack.Open(p.Main);
        p.Stack.Open(p.Second);
        // Main lies under Second here, so a panel counts as open even when it is not the top one.
        Assert.Throws<InvalidOperationException>(() => p.Stack.Open(p.Main));
        p.Stack.Close();
        // Closing an empty stack does nothing: the count of Closed calls stays at 1.
        p.Stack.Close();
        Assert.Equal((0, 1), (p.Stack.Count, closed));
        Assert.False(p.Main.ActiveFlag || p.Second.ActiveFlag);
        Assert.Null(p.Stack.Focused);
        Assert.False(scene.Input.TextCaptured);
    }
}
