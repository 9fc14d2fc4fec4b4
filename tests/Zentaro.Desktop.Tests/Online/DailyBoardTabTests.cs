using Zentaro.Desktop.Settings;
using Zentaro.Game;

namespace Zentaro.Desktop.Tests.Online;

/// <summary>The leaderboard panel's "Today" tab, reading the real services' daily board.</summary>
public sealed class DailyBoardTabTests
{
    [Fact]
    public async Task The_today_tab_shows_the_days_board_and_says_when_it_cannot_be_reached()
    {
        await using var server = await TestServer.StartAsync();
        using var data = new TempDir();
        var settings = new GameSettings { BaseAddress = server.Server.BaseAddress, AccessCode = TestServer.Code, CurrentVersion = "1.0", PlayerName = "Ada" };
        await using var game = await OnlineGame.StartAsync(settings, data.Path);
        var canvas = game.Scene.Find("LeaderBoardCanvas")!;
        var tab = DailyBoardTab.Build(game.Scene, canvas, game.Services.DailyBoard!);

        tab.Toggle();
        Assert.True(tab.View!.ActiveSelf);
        Assert.True(game.RunUntil(() => tab.RowsText!.Value == "Nobody has played today's round yet."), tab.RowsText!.Value);
        Assert.Equal($"Today {DailyRound.Format(DailyRound.TodayUtc)} · World", tab.Title!.Value);

        // The services gone: the tab says so instead of waiting forever or showing an old board.
        await server.DisposeAsync();
        tab.Toggle();
        tab.Toggle();
        Assert.True(game.RunUntil(() => tab.RowsText!.Value == "The daily board cannot be reached."), tab.RowsText!.Value);
    }
}
