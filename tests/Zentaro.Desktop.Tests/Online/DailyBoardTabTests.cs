using Zentaro.Desktop.Settings;
using Zentaro.Game.Platform;
using Zentaro.Game.Replays;
using Zentaro.Game.SceneParts;
using Zentaro.Tests;

namespace Zentaro.Desktop.Tests.Online;

/// <summary>The leaderboard panel's "Today" tab, reading the real services' daily board.</summary>
[Collection(InProcessCollection.Name)]
public sealed class DailyBoardTabTests
{
    [Fact]
    public async Task The_today_tab_shows_the_days_board_and_says_when_it_cannot_be_reached()
    {
        await using var server = await TestServer.StartAsync();
        using var data = new TempDirectory();
        var settings = new GameSettings { BaseAddress = server.Server.BaseAddress, AccessCode = TestServer.Code, CurrentVersion = "1.0", PlayerName = "Ada" };
        await using var game = await OnlineGame.StartAsync(settings, data.Path);
        var canvas = game.Scene.Find("LeaderBoardCanvas")!;
        var tab = DailyBoardTab.Build(game.Scene, canvas, game.Services.DailyBoard!);

        tab.Toggle();
        Assert.True(tab.View!.ActiveFlag);
        Assert.True(game.RunUntil(() => tab.RowsText!.Value == "Nobody has played today's round yet."), tab.RowsText!.Value);
        Assert.Equal($"Today {DailyRound.Format(DailyRound.TodayUtc)} · World", tab.Title!.Value);

        // The services gone: the tab says so instead of waiting forever or showing an old board.
        await server.DisposeAsync();
        tab.Toggle();
        tab.Toggle();
        Assert.True(game.RunUntil(() => tab.RowsText!.Value == "The daily board cannot be reached."), tab.RowsText!.Value);
    }

    [Fact]
    public async Task The_today_tab_watches_the_replay_of_a_player_on_the_days_board()
    {
        await using var server = await TestServer.StartAsync();
        using var data = new TempDirectory();
        // Ada plays today's round with the real program, which sends it to the services; they play it back and rank it.
        string player = Path.Combine(data.Path, "player");
        var played = await Program.ProgramRun.RunAsync(["--headless", "--daily", "today", "--seed", "3", "--bot", "random", "--data-dir", player,
            $"--Services:BaseAddress={server.Server.BaseAddress}", $"--WebLeaderboard:AccessCode={TestServer.Code}", "--Player:Name=Ada"]);
        Assert.True(played.ExitCode == 0, played.Error);
        long score = System.Text.Json.JsonDocument.Parse(played.Output.Trim().Split('\n')[^1]).RootElement.GetProperty("score").GetInt64();

        var settings = new GameSettings { BaseAddress = server.Server.BaseAddress, AccessCode = TestServer.Code, CurrentVersion = "1.0", PlayerName = "Bo" };
        string watcherData = Path.Combine(data.Path, "watcher");
        await using var game = await OnlineGame.StartAsync(settings, watcherData);
        var viewer = new SeenViewer();
        game.Scene.CreateObject("ReplayWatch").AddComponent(new ReplayWatch { Viewer = viewer });
        var tab = DailyBoardTab.Build(game.Scene, game.Scene.Find("LeaderBoardCanvas")!, game.Services.DailyBoard!);
        tab.Open();
        Assert.True(game.RunUntil(() => tab.Rows.Count == 1), tab.RowsText!.Value);
        Assert.Equal($"1. Ada {score}", tab.ReplayChoice!.Selected);
        Assert.True(tab.WatchButton!.Interactable);

        tab.WatchChosen();
        Assert.True(game.RunUntil(() => viewer.Watched.Count == 1), tab.WatchProblem);
        string kept = Assert.Single(viewer.Watched);
        Assert.Equal(Path.Combine(watcherData, "replays", "watched", $"daily-{DailyRound.Format(DailyRound.TodayUtc)}-1.zrpl"), kept);
        var replay = ReplayFile.Read(kept, BuildIdentity.Current);
        Assert.Equal((GameMode.Daily, DailyRound.TodayUtc, score), (replay.Mode, replay.DailyDate!.Value, replay.Score));
        Assert.True(game.Scene.IsPaused, "the game stands still while the replay shows");
    }

    /// <summary>A viewer that notes what it was asked to show, and keeps showing it.</summary>
    private sealed class SeenViewer : IReplayViewer
    {
        public List<string> Watched { get; } = [];

        public bool Showing => Watched.Count > 0;

        public bool Watch(string path)
        {
            Watched.Add(path);
            return true;
        }
    }
}
