using Zentaro.Game.Actions;
using Zentaro.Game.Menus;
using Zentaro.Game.State;

namespace Zentaro.Desktop.Tests.Config;

/// <summary>The settings pages driven through --script in headless runs.</summary>
[Collection(InProcessCollection.Name)]
public sealed class SettingsPageRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zentaro-settings-page-").FullName;

    // Points on the 540 × 960 headless screen (y down) of the pages' controls.
    internal const string OpenFromBoard = "click:465,26";
    internal const string Sound = "click:270,250", Display = "click:270,340", Player = "click:270,430", Keys = "click:270,520";

    [Theory]
    // Cursor up (in play) pressed as a: Turn left holds it. Mute (anywhere) as w: Turn up holds it.
    [InlineData(1, 1, "a", "a: taken by Turn left (In play)")]
    [InlineData(0, 2, "w", "w: taken by Turn up (In play)")]
    public void A_key_that_another_action_holds_is_refused_and_the_page_names_the_holder(int clicksOnGroup, int row, string key, string message)
    {
        string groups = string.Concat(Enumerable.Range(0, clicksOnGroup).Select(i => $"click:400,180@{9 + (3 * i)}; "));
        string script = $"{OpenFromBoard}@3; {Keys}@6; {groups}click:270,{242 + (55 * row)}@20; key:{key}@23";
        var options = CommandLine.Parse(["--headless", "--frames", "30", "--seed", "5", "--data-dir", DataDirectory, "--script", script]);
        var game = GameSession.CreateOffline(options.Seed, DataDirectory, audio: null, new ScreenArea(0, 0, 540, 960));
        try
        {
            var before = game.Scene.Input.ActionMap().ToNames();
            var page = game.Scene.FindComponent<KeyBindingsPage>()!;
            GameRun.Headless(game, options).PlayHeadless();
            Assert.Equal(message, page.Message!.Value);
            Assert.Equal(before, game.Scene.Input.ActionMap().ToNames());
            Assert.Null(page.Waiting);
        }
        finally
        {
            game.Scene.Dispose();
        }
    }

    private string DataDirectory => Path.Combine(_dir, "data");

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
