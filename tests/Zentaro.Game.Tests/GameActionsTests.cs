/*
 * Checks the default key bindings against the table of action definitions. Every action must have
 * a key that no conflicting action holds, and every menu command except None must belong to one
 * menu action and share its keys.
 */
using Zentaro.Engine;
using Zentaro.Game.Actions;

namespace Zentaro.Game.Tests;

public sealed class GameActionsTests
{
    [Fact]
    public void The_defaults_give_every_action_a_key_and_no_key_two_overlapping_actions()
    {
        var map = GameActions.NewMap();
        // Enum.GetValues sorts by value, so this also fixes the order of Definitions and rules out
        // duplicates.
        Assert.Equal(Enum.GetValues<GameAction>(), GameActions.Definitions.Select(d => d.Action));
        foreach (var d in GameActions.Definitions)
        {
            Assert.NotEmpty(map.BindingsOf(d.Action));
            // The chord is bound to d.Action itself, so null means that no other action conflicts
            // over it.
            foreach (var chord in map.BindingsOf(d.Action)) Assert.Null(map.HolderOf(chord, d.Action));
        }

        // Play and menus never apply at once, so Escape both pauses and goes back.
        Assert.Contains(new KeyChord(Key.Escape), map.BindingsOf(GameAction.Pause));
        Assert.Contains(new KeyChord(Key.Escape), map.BindingsOf(GameAction.MenuBack));
    }

    [Fact]
    public void Every_menu_command_comes_from_a_menu_action()
    {
        var map = GameActions.NewMap();
        foreach (var command in Enum.GetValues<MenuCommand>().Where(c => c != MenuCommand.None))
        {
            var d = Assert.Single(GameActions.Definitions, d => d.Command == command);
            Assert.Equal(GameActions.Menu, d.Context);
            Assert.Equal(map.BindingsOf(d.Action), map.BindingsOf(command));
        }
    }
}
