/*
 * Checks that a step script, parsed from text or from a file, plays back on exact frame numbers.
 * Pointer and pause steps are queried by frame without a scene, while key and text steps are
 * queued into a scene's input and read back as events after the frame has run. Malformed steps
 * must throw while parsing, before any frame is played.
 */
using System.Numerics;
using Zentaro.Desktop.Runs;
using Zentaro.Engine;
using Zentaro.Game.Actions;

namespace Zentaro.Desktop.Tests.Window;

[Collection(InProcessCollection.Name)]
public sealed class InputScriptTests
{
    [Fact]
    public void Steps_give_the_pointer_frame_by_frame()
    {
        var script = InputScript.Parse("click:270,700@frame30; swipe:10,20>70,20@40; wheel:-2@60; pause:5@70");

        // A click at frame 30 holds through 31, is up at 32 and leaves no pointer at 33.
        Assert.Null(script.PointerAt(29).Position);
        Assert.Equal((new Vector2(270, 700), true), (script.PointerAt(30).Position!.Value, script.PointerAt(30).Down));
        Assert.True(script.PointerAt(31).Down);
        Assert.False(script.PointerAt(32).Down);
        Assert.Null(script.PointerAt(33).Position);

        // The swipe moves 10 pixels a frame: three frames after 40 it is at 10 + 30 = 40, and it
        // reaches 70 at frame 46, one frame before the release.
        Assert.Equal(new Vector2(40, 20), script.PointerAt(43).Position);
        Assert.True(script.PointerAt(46).Down);
        Assert.Equal((new Vector2(70, 20), false), (script.PointerAt(47).Position!.Value, script.PointerAt(47).Down));
        Assert.Equal(-2, script.PointerAt(60).Wheel);
        // Only changes are reported: true at 70, false at 70 + 5, null on the frames between and
        // around them.
        Assert.Equal([null, true, null, false, null], new long[] { 69, 70, 74, 75, 76 }.Select(script.PausedAt));
    }

    [Fact]
    public void A_script_file_holds_the_steps_one_a_line_with_comments_and_reads_as_the_same_steps()
    {
        using var dir = new Zentaro.Tests.TempDirectory();
        string file = Path.Combine(dir.Path, "steps.txt");
        File.WriteAllText(file, "# a comment line\nclick:270,700@30   # a comment after a step\n\nswipe:10,20>70,20@40; wheel:-2@60\r\npause:5@70\n");
        var fromFile = InputScript.Parse(CommandLine.Parse(["--script", "@" + file]).InputScript!);
        var inline = InputScript.Parse("click:270,700@30; swipe:10,20>70,20@40; wheel:-2@60; pause:5@70");
        // Frames 25 to 79 span every step, from before the click to after the pause ends at 75.
        for (long f = 25; f < 80; f++)
        {
            Assert.Equal(inline.PointerAt(f), fromFile.PointerAt(f));
            Assert.Equal(inline.PausedAt(f), fromFile.PausedAt(f));
        }
    }

    [Fact]
    public void Key_and_text_steps_enter_as_queued_input_with_the_chord_modifiers_around_the_key()
    {
        using var scene = new Scene();
        scene.Input.Map = GameActions.NewMap();
        var script = InputScript.Parse("key:ctrl+q@2; text:Zoë 名@2; key:f11@4");
        var seen = new List<string>();
        for (long f = 1; f <= 5; f++)
        {
            // Queued before the frame runs, so the events and actions show in that same frame;
            // releases follow one frame later, the key before its modifier.
            script.QueueKeys(f, scene.Input);
            scene.RunFrame(1 / 60f);
            seen.Add(string.Join(' ', scene.Input.Events.Select(e => e.Kind == InputEventKind.Text ? $"'{e.Text}'" : $"{e.Kind}:{KeyNames.NameOf(e.Key)}")));
            if (f == 2) Assert.True(scene.Input.GetActionDown(GameAction.Quit));
            if (f == 4) Assert.True(scene.Input.GetActionDown(GameAction.ToggleFullscreen));
        }

        Assert.Equal(["", "KeyDown:leftcontrol KeyDown:q 'Zoë 名'", "KeyUp:q KeyUp:leftcontrol", "KeyDown:f11", "KeyUp:f11"], seen);
    }

    [Theory]
    [InlineData("click:1,2")]
    [InlineData("poke:1,2@3")]
    [InlineData("flick:1,2@3")]
    [InlineData("key:jump@3")]
    [InlineData("key:hyper+q@3")]
    [InlineData("swipe:1,2@3")]
    [InlineData("click:1,2@soon")]
    public void Malformed_steps_are_refused_with_a_message(string text) =>
        Assert.Throws<FormatException>(() => InputScript.Parse(text));
}
