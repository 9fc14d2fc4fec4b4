/*
 * Covers the table that links input actions to key chords: its defaults, loading it from settings
 * by name, changing it at run time and the names of keys. Two actions may share a chord only if
 * they do not overlap, as a menu action and a play action do not. Most tests work on a bare
 * InputMap; the rebind test uses the map of a scene's Input, so that queued key presses show the
 * new bindings at work.
 */
namespace Zentaro.Engine.Tests.Core;

public sealed class InputMapTests
{
    [Fact]
    public void The_defaults_give_every_action_a_key_and_no_key_two_overlapping_actions()
    {
        var map = new InputMap();
        foreach (var action in InputActions.All)
        {
            Assert.NotEmpty(map.BindingsOf(action));
            // HolderOf is asked about each chord on behalf of its own action; null means no other
            // overlapping action holds it.
            foreach (var chord in map.BindingsOf(action)) Assert.Null(map.HolderOf(chord, action));
        }

        // Play and menus never apply at once, so Escape both pauses and goes back.
        Assert.Contains(new KeyChord(Key.Escape), map.BindingsOf(InputAction.Pause));
        Assert.Contains(new KeyChord(Key.Escape), map.BindingsOf(InputAction.MenuBack));
    }

    [Fact]
    public void Settings_replace_the_keys_of_the_actions_they_name_and_round_trip_as_names()
    {
        var map = new InputMap();
        // Action and key names are read without regard to case. An empty array leaves the action
        // with no key at all, while an action that is not named keeps its defaults.
        map.Apply(new Dictionary<string, string[]>
        {
            ["pause"] = ["P", "escape"],
            ["Quit"] = ["ctrl+shift+x", "Alt+F4"],
            ["Mute"] = [],
        });

        Assert.Equal([new KeyChord(Key.P), new KeyChord(Key.Escape)], map.BindingsOf(InputAction.Pause));
        Assert.Equal([new KeyChord(Key.X, KeyModifiers.Control | KeyModifiers.Shift), new KeyChord(Key.F4, KeyModifiers.Alt)], map.BindingsOf(InputAction.Quit));
        Assert.Empty(map.BindingsOf(InputAction.Mute));
        Assert.Equal(InputMap.Defaults[InputAction.TurnUp], map.BindingsOf(InputAction.TurnUp));

        var copy = new InputMap();
        copy.Apply(map.ToNames());
        foreach (var action in InputActions.All) Assert.Equal(map.BindingsOf(action), copy.BindingsOf(action));
        // Names are written in lower case whatever the settings used: "Alt+F4" comes back as
        // "alt+f4".
        Assert.Equal(["ctrl+shift+x", "alt+f4"], map.ToNames()["Quit"]);
    }

    /// <summary>
    /// The row with "1" matters because .NET's enum parsing accepts numbers; here only names may
    /// pass.
    /// </summary>
    [Theory]
    [InlineData("Jump", "space", "Unknown input action 'Jump'")]
    [InlineData("1", "space", "Unknown input action '1'")]
    [InlineData("Pause", "escpe", "Input action Pause: Unknown key name 'escpe'")]
    [InlineData("Pause", "hyper+p", "Input action Pause: 'hyper' in 'hyper+p' is not a modifier")]
    [InlineData("Mute", "ctrl+q", "The key 'ctrl+q' is bound to both Quit and Mute")]
    [InlineData("MenuActivate", "f3", "The key 'f3' is bound to both ToggleDiagnostics and MenuActivate")]
    public void A_bad_binding_is_refused_whole_with_a_message_that_names_it(string action, string key, string message)
    {
        var map = new InputMap();
        // The valid TurnUp entry rides along in each row so that a partly applied table would be
        // noticed below.
        var e = Assert.Throws<FormatException>(() => map.Apply(new Dictionary<string, string[]> { ["TurnUp"] = ["i"], [action] = [key] }));
        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
        // Nothing of it applied, not even the good entry beside it.
        Assert.Equal(InputMap.Defaults[InputAction.TurnUp], map.BindingsOf(InputAction.TurnUp));
    }

    [Fact]
    public void A_rebind_at_run_time_refuses_a_key_an_overlapping_action_holds_and_names_that_action()
    {
        using var scene = new Scene();
        var map = scene.Input.Map;

        Assert.False(map.TryRebind(InputAction.Mute, new KeyChord(Key.F3), out var holder));
        Assert.Equal(InputAction.ToggleDiagnostics, holder);
        // A refused rebind leaves the action its old key.
        Assert.Equal([new KeyChord(Key.M)], map.BindingsOf(InputAction.Mute));

        // A menu key may repeat a play key; the rebind then works at once.
        Assert.True(map.TryRebind(InputAction.MenuActivate, new KeyChord(Key.W), out _));
        Assert.True(map.TryAddBinding(InputAction.Mute, new KeyChord(Key.F9), out _));
        // Queued keys are taken in by RunFrame, so the queries must come after it. The single
        // press of W has to set off both the menu action and the play action bound to it.
        scene.Input.QueueKeyDown(Key.F9);
        scene.Input.QueueKeyDown(Key.W);
        scene.RunFrame(1 / 60f);
        Assert.True(scene.Input.GetActionDown(InputAction.Mute));
        Assert.True(scene.Input.GetActionDown(InputAction.MenuActivate));
        Assert.True(scene.Input.GetActionDown(InputAction.TurnUp));
        // No key of this action was pressed, which shows the presses did not set off just
        // anything.
        Assert.False(scene.Input.GetActionDown(InputAction.ToggleFullscreen));
    }

    [Fact]
    public void Every_key_name_reads_back_as_its_key()
    {
        foreach (var key in KeyNames.All)
        {
            Assert.Equal(key, KeyNames.Parse(KeyNames.NameOf(key)));
            // The same round trip for a chord with two modifiers, through its text form.
            Assert.Equal(new KeyChord(key, KeyModifiers.Control | KeyModifiers.Alt), KeyChord.Parse(new KeyChord(key, KeyModifiers.Control | KeyModifiers.Alt).ToString()));
        }

        // Some keys have more than one accepted name, such as "return" for Enter, and a digit
        // stands for its D key.
        Assert.Equal([Key.Escape, Key.Enter, Key.D7, Key.F12], new[] { "ESC", "return", "7", "F12" }.Select(KeyNames.Parse));
    }
}
