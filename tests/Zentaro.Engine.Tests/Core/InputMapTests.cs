/*
 * Tests how InputMap ties actions to keys and menu commands: its defaults, settings given as
 * names, rebinding at run time and the errors for bad input. The maps and scenes come from
 * TestActions. Tests of live input queue key presses and then run one frame, after which the
 * scene's Input reports the actions and commands as down. The last test covers the key names that
 * settings are written in.
 */
namespace Zentaro.Engine.Tests.Core;

public sealed class InputMapTests
{
    [Fact]
    public void A_map_starts_with_the_defaults_and_its_menu_actions_give_the_menus_their_commands()
    {
        using var scene = TestActions.NewScene();
        var map = scene.Input.MapOf<TestAction>();
        foreach (var d in TestActions.Definitions) Assert.Equal(d.Defaults, map.BindingsOf(d.Action));

        // A menu command has the keys of the action that gives it. No action here gives Erase, so
        // its list is empty and asking for it is no error.
        Assert.Equal(map.BindingsOf(TestAction.MenuBack), map.BindingsOf(MenuCommand.Back));
        Assert.Empty(map.BindingsOf(MenuCommand.Erase));
        Assert.True(map.TryRebind(TestAction.MenuActivate, new KeyChord(Key.K), out _));
        // The press is queued first and seen by the frame that follows, where the new key must
        // already work as the menu's Activate.
        scene.Input.QueueKeyDown(Key.K);
        scene.RunFrame(1 / 60f);
        Assert.True(scene.Input.GetCommandDown(MenuCommand.Activate));
        Assert.False(scene.Input.GetCommandDown(MenuCommand.Next));
    }

    private enum Unordered
    {
        First,
        Second,
    }

    [Fact]
    public void A_map_refuses_definitions_out_of_order_or_two_actions_giving_one_menu_command()
    {
        // The definitions must follow the enum's values; here Second (1) comes before First (0).
        var outOfOrder = Assert.Throws<ArgumentException>(() => new InputMap<Unordered>(
            [new(Unordered.Second, InputContext.Anywhere, []), new(Unordered.First, InputContext.Anywhere, [])]));
        Assert.Contains("in the order of their values", outOfOrder.Message, StringComparison.Ordinal);

        // Neither action has a key, so the only clash is that both give Back.
        var twice = Assert.Throws<ArgumentException>(() => new InputMap<Unordered>(
            [new(Unordered.First, TestActions.Menu, [], MenuCommand.Back), new(Unordered.Second, TestActions.Menu, [], MenuCommand.Back)]));
        Assert.Contains("Both First and Second give the menu command Back", twice.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Asking_for_an_action_without_a_map_says_what_to_set()
    {
        using var scene = new Scene();
        scene.RunFrame(1 / 60f);
        var e = Assert.Throws<InvalidOperationException>(() => scene.Input.GetActionDown(TestAction.Quit));
        Assert.Contains("InputMap<TestAction>", e.Message, StringComparison.Ordinal);
        // Unlike an action, a menu command may be asked for without a map; it is simply not down.
        Assert.False(scene.Input.GetCommandDown(MenuCommand.Back));
    }

    [Fact]
    public void Settings_replace_the_keys_of_the_actions_they_name_and_round_trip_as_names()
    {
        var map = TestActions.NewMap();
        // Names are read without regard to case. An entry replaces the action's whole list, so an
        // empty one leaves Mute without keys, and TurnUp, which is not named, keeps its defaults.
        map.Apply(new Dictionary<string, string[]>
        {
            ["pause"] = ["P", "escape"],
            ["Quit"] = ["ctrl+shift+x", "Alt+F4"],
            ["Mute"] = [],
        });

        Assert.Equal([new KeyChord(Key.P), new KeyChord(Key.Escape)], map.BindingsOf(TestAction.Pause));
        Assert.Equal([new KeyChord(Key.X, KeyModifiers.Control | KeyModifiers.Shift), new KeyChord(Key.F4, KeyModifiers.Alt)], map.BindingsOf(TestAction.Quit));
        Assert.Empty(map.BindingsOf(TestAction.Mute));
        Assert.Equal(map.DefaultsOf(TestAction.TurnUp), map.BindingsOf(TestAction.TurnUp));

        var copy = TestActions.NewMap();
        // Writing the map out and applying it to a fresh one must give the same keys, including
        // the empty list of Mute.
        copy.Apply(map.ToNames());
        foreach (var action in TestActions.Definitions.Select(static d => d.Action)) Assert.Equal(map.BindingsOf(action), copy.BindingsOf(action));
        Assert.Equal(["ctrl+shift+x", "alt+f4"], map.ToNames()["Quit"]);
    }

    /// <summary>
    /// The rows cover unknown actions, misspelt keys and modifiers, and keys already held by
    /// another action. "1" is refused because actions go by name, even though an enum parser would
    /// take a number.
    /// </summary>
    [Theory]
    [InlineData("Jump", "space", "Unknown input action 'Jump'")]
    [InlineData("1", "space", "Unknown input action '1'")]
    [InlineData("Pause", "escpe", "Input action Pause: Unknown key name 'escpe'")]
    [InlineData("Pause", "hyper+p", "Input action Pause: 'hyper' in 'hyper+p' is not a modifier")]
    [InlineData("Mute", "ctrl+q", "The key 'ctrl+q' is bound to both Quit and Mute")]
    [InlineData("MenuActivate", "f3", "The key 'f3' is bound to both Diagnostics and MenuActivate")]
    public void A_bad_binding_is_refused_whole_with_a_message_that_names_it(string action, string key, string message)
    {
        var map = TestActions.NewMap();
        // The valid TurnUp entry is there to show that one bad entry stops the whole set.
        var e = Assert.Throws<FormatException>(() => map.Apply(new Dictionary<string, string[]> { ["TurnUp"] = ["i"], [action] = [key] }));
        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
        // Nothing of it applied, not even the good entry beside it.
        Assert.Equal(map.DefaultsOf(TestAction.TurnUp), map.BindingsOf(TestAction.TurnUp));
    }

    [Fact]
    public void A_rebind_at_run_time_refuses_a_key_an_overlapping_action_holds_and_names_that_action()
    {
        using var scene = TestActions.NewScene();
        var map = scene.Input.MapOf<TestAction>();

        // A refused rebind returns false, hands back the action that holds the key and leaves the
        // old binding, M, in place.
        Assert.False(map.TryRebind(TestAction.Mute, new KeyChord(Key.F3), out var holder));
        Assert.Equal(TestAction.Diagnostics, holder);
        Assert.Equal([new KeyChord(Key.M)], map.BindingsOf(TestAction.Mute));

        // A menu key may repeat a play key; the rebind then works at once.
        Assert.True(map.TryRebind(TestAction.MenuActivate, new KeyChord(Key.W), out _));
        Assert.True(map.TryAddBinding(TestAction.Mute, new KeyChord(Key.F9), out _));
        scene.Input.QueueKeyDown(Key.F9);
        scene.Input.QueueKeyDown(Key.W);
        scene.RunFrame(1 / 60f);
        // One press of W brings down both MenuActivate and TurnUp, since each holds that key in
        // its own context.
        Assert.True(scene.Input.GetActionDown(TestAction.Mute));
        Assert.True(scene.Input.GetActionDown(TestAction.MenuActivate));
        Assert.True(scene.Input.GetActionDown(TestAction.TurnUp));
        Assert.False(scene.Input.GetActionDown(TestAction.Fullscreen));
    }

    [Fact]
    public void Every_key_name_reads_back_as_its_key()
    {
        foreach (var key in KeyNames.All)
        {
            // A key added without a name that parses back to it would fail here; the next check
            // does the same for a chord with two modifiers.
            Assert.Equal(key, KeyNames.Parse(KeyNames.NameOf(key)));
            Assert.Equal(new KeyChord(key, KeyModifiers.Control | KeyModifiers.Alt), KeyChord.Parse(new KeyChord(key, KeyModifiers.Control | KeyModifiers.Alt).ToString()));
        }

        // Other spellings are read too: "ESC" and "return" in any case, and "7" as the digit key,
        // not as a number in the enum.
        Assert.Equal([Key.Escape, Key.Enter, Key.D7, Key.F12], new[] { "ESC", "return", "7", "F12" }.Select(KeyNames.Parse));
    }
}
