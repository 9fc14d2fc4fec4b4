/*
 * Queued key and text events are turned into per-frame state, and these tests pin down what that
 * state says about keys, actions and typed text. A scene comes from TestActions.NewScene, so its
 * input already has the action map. Events are queued first, RunFrame then takes them in, and only
 * after that are the queries read. The two trace tests write every frame as a short string of
 * flags and compare the whole history at once, so a wrong frame shows up with its neighbours.
 */
namespace Zentaro.Engine.Tests.Core;

public sealed class InputStateTests
{
    [Fact]
    public void A_key_is_down_in_its_first_frame_held_and_repeating_until_it_comes_up_and_released_in_that_frame()
    {
        using var scene = TestActions.NewScene();
        var input = scene.Input;
        var trace = new List<string>();
        // Queues, runs one frame, then records four flags: d for down, h for held, r for released,
        // + for down or repeat, with a dash where the query is false. Reading before RunFrame
        // would record the previous frame.
        void Frame(Action queue)
        {
            queue();
            scene.RunFrame(1 / 60f);
            trace.Add($"{(input.GetKeyDown(Key.W) ? "d" : "-")}{(input.GetKey(Key.W) ? "h" : "-")}{(input.GetKeyUp(Key.W) ? "r" : "-")}{(input.GetKeyDownOrRepeat(Key.W) ? "+" : "-")}");
        }

        Frame(() => input.QueueKeyDown(Key.W));
        Frame(() => { });
        Frame(() => input.QueueKeyRepeat(Key.W));
        Frame(() => input.QueueKeyUp(Key.W));
        // A repeat of a key that is not held is stale and means nothing.
        Frame(() => input.QueueKeyRepeat(Key.W));
        // Pressed and released between two frames: seen going down and up, never held.
        Frame(() =>
        {
            input.QueueKeyDown(Key.W);
            input.QueueKeyUp(Key.W);
        });

        // In the last entry, "d-r+", the press and the release fall in one frame: both edges are
        // reported, but the key is up at the end of it, so the held flag stays a dash.
        Assert.Equal(["dh-+", "-h--", "-h-+", "--r-", "----", "d-r+"], trace);
    }

    [Fact]
    public void Actions_follow_their_keys_over_frames_whatever_stale_key_events_came_first()
    {
        using var scene = TestActions.NewScene();
        var input = scene.Input;
        var trace = new List<string>();
        // The fifth flag, q, reads Quit as held rather than as going down, so it shows whether the
        // chord counts as complete in that frame.
        void Frame(Action queue)
        {
            queue();
            scene.RunFrame(1 / 60f);
            trace.Add($"{(input.GetActionDown(TestAction.TurnUp) ? "d" : "-")}{(input.GetAction(TestAction.TurnUp) ? "h" : "-")}"
                + $"{(input.GetActionUp(TestAction.TurnUp) ? "r" : "-")}{(input.GetActionDownOrRepeat(TestAction.TurnUp) ? "+" : "-")}"
                + $"{(input.GetAction(TestAction.Quit) ? "q" : "-")}");
        }

        // A key-up and a repeat of keys never pressed (their presses went to another window) must not hide the
        // next real press.
        Frame(() =>
        {
            input.QueueKeyUp(Key.S);
            // Control matters here because the Quit chord needs it later: this stray release must
            // not spoil the real press near the end.
            input.QueueKeyUp(Key.LeftControl);
            input.QueueKeyRepeat(Key.A);
        });
        Frame(() => input.QueueKeyDown(Key.W));
        Frame(() => { });
        Frame(() => input.QueueKeyRepeat(Key.W));
        // A second press without a release in between (a lost key-up) is one key held, released by one key-up.
        Frame(() => input.QueueKeyDown(Key.W));
        Frame(() => input.QueueKeyUp(Key.W));
        Frame(() => { });
        // A modifier held from an earlier frame counts for a chord completed later.
        Frame(() => input.QueueKeyDown(Key.LeftControl));
        // Control went down one frame earlier and has had no key-up, so Q alone completes the
        // chord.
        Frame(() => input.QueueKeyDown(Key.Q));

        // The fifth entry shows the second press of a held W reported as down again, and the sixth
        // shows a single key-up ending it. W is up by the last entry, so only q is set there.
        Assert.Equal(["-----", "dh-+-", "-h---", "-h-+-", "dh-+-", "--r--", "-----", "-----", "----q"], trace);
    }

    /// <summary>
    /// Either Control key satisfies the chord, but an extra modifier breaks it: Control+Shift+Q
    /// does not quit. The same rule separates MenuNext from MenuPrevious, which share Tab and
    /// differ only by Shift.
    /// </summary>
    [Theory]
    [InlineData(TestAction.Quit, new[] { Key.LeftControl, Key.Q }, true)]
    [InlineData(TestAction.Quit, new[] { Key.RightControl, Key.Q }, true)]
    [InlineData(TestAction.Quit, new[] { Key.Q }, false)]
    [InlineData(TestAction.Quit, new[] { Key.LeftControl, Key.LeftShift, Key.Q }, false)]
    [InlineData(TestAction.Mute, new[] { Key.M }, true)]
    [InlineData(TestAction.Mute, new[] { Key.LeftControl, Key.M }, false)]
    [InlineData(TestAction.MenuNext, new[] { Key.Tab }, true)]
    [InlineData(TestAction.MenuNext, new[] { Key.LeftShift, Key.Tab }, false)]
    [InlineData(TestAction.MenuPrevious, new[] { Key.LeftShift, Key.Tab }, true)]
    [InlineData(TestAction.Diagnostics, new[] { Key.F3 }, true)]
    public void An_action_goes_down_when_a_chord_of_it_does_with_exactly_its_modifiers(TestAction action, Key[] pressed, bool expected)
    {
        using var scene = TestActions.NewScene();
        // The keys go into one frame in array order, modifiers first, so the chord is complete
        // when its main key arrives.
        foreach (var k in pressed) scene.Input.QueueKeyDown(k);
        scene.RunFrame(1 / 60f);
        Assert.Equal(expected, scene.Input.GetActionDown(action));
        // Held, an action only needs its own modifiers: a held turn goes on when Shift joins.
        if (expected) Assert.True(scene.Input.GetAction(action));
    }

    [Fact]
    public void While_a_text_field_takes_the_typing_typing_keys_mean_no_action_but_chords_and_other_keys_do()
    {
        using var scene = TestActions.NewScene();
        var input = scene.Input;
        // Stays set for both frames below, so the Quit chord is also tried while text is being
        // captured.
        input.TextCaptured = true;
        // M and W are keys that type a character, while F3 and Escape are not, which gives two
        // keys on either side of the rule.
        foreach (var k in new[] { Key.M, Key.W, Key.F3, Key.Escape }) input.QueueKeyDown(k);
        input.QueueText("mw");
        scene.RunFrame(1 / 60f);

        Assert.False(input.GetActionDown(TestAction.Mute));
        Assert.False(input.GetActionDown(TestAction.TurnUp));
        Assert.True(input.GetActionDown(TestAction.Diagnostics));
        Assert.True(input.GetActionDown(TestAction.MenuBack));
        Assert.Equal("mw", input.TextInput);

        // Q types a character too, yet with Control held it forms a chord and still reaches its
        // action.
        input.QueueKeyDown(Key.LeftControl);
        input.QueueKeyDown(Key.Q);
        scene.RunFrame(1 / 60f);
        Assert.True(input.GetActionDown(TestAction.Quit));
        Assert.Equal("", input.TextInput);
    }

    [Fact]
    public void Text_typed_before_a_frame_arrives_whole_and_in_order()
    {
        using var scene = TestActions.NewScene();
        scene.Input.QueueText("Zo");
        // The emoji takes two UTF-16 code units, so joining the pieces must not split or reorder
        // them.
        scene.Input.QueueText("ë 👍");
        scene.RunFrame(1 / 60f);
        Assert.Equal("Zoë 👍", scene.Input.TextInput);
        // One event per QueueText call, not per character, although TextInput joins the two.
        Assert.Equal(2, scene.Input.Events.Count);
    }
}
