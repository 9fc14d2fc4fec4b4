/*
 * Tests that need actions share this small action map and the scenes built on it. NewScene makes a
 * scene and gives its input a new map from NewMap, which is built from the one shared Definitions
 * list.
 */
namespace Zentaro.Engine.Tests.Core;

/// <summary>A small game's actions, in the three kinds of context a map tells apart.</summary>
public enum TestAction
{
    Quit,
    Fullscreen,
    Mute,
    Diagnostics,
    Pause,
    TurnUp,
    MenuNext,
    MenuPrevious,
    MenuActivate,
    MenuBack,
}

public static class TestActions
{
    /// <summary>
    /// Play and Menu must stay above Definitions: static initialisers run in textual order, and the
    /// list would otherwise pick up null contexts.
    /// </summary>
    public static InputContext Play { get; } = new("play");

    public static InputContext Menu { get; } = new("menu");

    /// <summary>
    /// A bare key is a chord without modifiers. Escape serves both Pause and MenuBack, told apart
    /// by context, while Tab serves two Menu actions, told apart by Shift.
    /// </summary>
    public static IReadOnlyList<InputActionDefinition<TestAction>> Definitions { get; } =
    [
        new(TestAction.Quit, InputContext.Anywhere, [new(Key.Q, KeyModifiers.Control)]),
        new(TestAction.Fullscreen, InputContext.Anywhere, [Key.F11, new(Key.Enter, KeyModifiers.Alt)]),
        new(TestAction.Mute, InputContext.Anywhere, [Key.M]),
        new(TestAction.Diagnostics, InputContext.Anywhere, [Key.F3]),
        new(TestAction.Pause, Play, [Key.Escape]),
        new(TestAction.TurnUp, Play, [Key.W, Key.PadNorth]),
        new(TestAction.MenuNext, Menu, [Key.Tab], MenuCommand.Next),
        new(TestAction.MenuPrevious, Menu, [new(Key.Tab, KeyModifiers.Shift)], MenuCommand.Previous),
        new(TestAction.MenuActivate, Menu, [Key.Enter, Key.Space], MenuCommand.Activate),
        new(TestAction.MenuBack, Menu, [Key.Escape], MenuCommand.Back),
    ];

    public static InputMap<TestAction> NewMap() => new(Definitions);

    /// <summary>A scene whose input reads the test actions.</summary>
    public static Scene NewScene()
    {
        var scene = new Scene();
        scene.Input.Map = NewMap();
        return scene;
    }
}
