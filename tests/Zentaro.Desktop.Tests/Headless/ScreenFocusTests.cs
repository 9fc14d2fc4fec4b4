using System.Text.Json;
using Zentaro.Game.State;
using Zentaro.Tests;

namespace Zentaro.Desktop.Tests.Headless;

/// <summary>
/// The keys between the board and the buttons round it, on seeded headless games with the embedded services: while
/// the buttons hold the keys the board takes none, and one press of a back key leaves one thing only.
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed class ScreenFocusTests
{
    [Theory]
    // script, then the run's line after 60 frames: turns started, the board's cursor shown, what is open, paused
    [InlineData("key:w@20", 1, true, null, false)]
    // The buttons have the keys: W, the arrows and the pad's turns neither turn nor move the cursor.
    [InlineData("key:tab@20; key:w@26; key:down@32; key:padsouth@38; key:padeast@44", 0, false, null, false)]
    // Escape hands the keys back to the board without pausing; the next Escape pauses.
    [InlineData("key:tab@20; key:escape@26; key:w@32", 1, true, null, false)]
    [InlineData("key:tab@20; key:escape@26; key:escape@32", 0, false, "pause", true)]
    // The pad's select hands them over too, its start button hands them back.
    [InlineData("key:padselect@20; key:padstart@26; key:padnorth@32", 1, true, null, false)]
    // Enter on the first of them opens the leaderboard, which holds the game; Escape closes it, and only it.
    [InlineData("key:tab@20; key:enter@26", 0, false, "leaderboard", true)]
    [InlineData("key:tab@20; key:enter@26; key:escape@32", 0, false, null, false)]
    [InlineData("key:tab@20; key:enter@26; key:padstart@32; key:escape@38; key:w@44", 1, true, null, false)]
    public async Task The_board_and_the_buttons_round_it_take_the_keys_in_turn(string script, int turns, bool cursorShown, string? panel, bool paused)
    {
        using var data = new TempDirectory();
        var options = CommandLine.Parse(["--headless", "--frames", "60", "--seed", "8", "--data-dir", data.Path, "--script", script]);
        await using var session = await GameSession.CreateAsync(options.Seed, new Settings.GameSettings(), data.Path, audio: null, new ScreenArea(0, 0, 540, 960));
        var line = JsonDocument.Parse(GameRun.Headless(session.Game, options, session.Clients).PlayHeadless()).RootElement;

        Assert.Equal(0, line.GetProperty("exceptions").GetInt32());
        Assert.Equal(
            (turns, cursorShown, panel, paused),
            (line.GetProperty("turns").GetInt32(), line.GetProperty("cursor").ValueKind == JsonValueKind.Array, line.GetProperty("panel").GetString(), line.GetProperty("paused").GetBoolean()));
    }
}
