/*
 * Plays two seeded random-bot games in a session with the embedded services and checks the outcome
 * in two places: the JSON line that the run returns and the rows held by the scene's leaderboard
 * manager.
 */
using System.Text.Json;
using Zentaro.Desktop.Settings;
using Zentaro.Game.Services;
using Zentaro.Game.State;
using Zentaro.Tests;

namespace Zentaro.Desktop.Tests.Games;

/// <summary>Headless runs with the embedded services: the games service's board in the JSON line.</summary>
[Collection(InProcessCollection.Name)]
public sealed class HeadlessGamesServiceTests
{
    [Theory]
    [InlineData("Ada", 1)]
    [InlineData(null, 0)]
    public async Task A_signed_in_players_games_reach_the_games_service_board_and_a_guests_do_not(string? player, int rows)
    {
        using var data = new TempDirectory();
        var options = CommandLine.Parse(["--headless", "--bot", "random", "--games", "2", "--seed", "4", "--data-dir", data.Path]);
        await using var session = await GameSession.CreateAsync(options.Seed, new GameSettings { PlayerName = player, AdsEnabled = false }, data.Path, audio: null, new ScreenArea(0, 0, 540, 960));
        using var run = JsonDocument.Parse(GameRun.Headless(session.Game, options, session.Clients).PlayHeadless());

        // Both cases must play two games, so the guest's zero rows cannot come from a run that
        // ended early.
        Assert.Equal(2, run.RootElement.GetProperty("games").GetInt32());
        Assert.Equal(rows, run.RootElement.GetProperty("gamesServiceRows").GetInt32());
        var manager = session.Scene.FindComponent<LeaderboardManager>()!;
        // Two games by Ada give one row, not two. The guest case expects no row, so Rows[0] is
        // read only when one is due.
        if (rows == 1) Assert.Equal(("Ada", 1L), (manager.Rows[0].DisplayName, manager.Rows[0].Rank));
    }
}
