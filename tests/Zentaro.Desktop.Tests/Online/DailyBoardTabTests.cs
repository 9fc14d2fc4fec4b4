/*
 * Drives the leaderboard panel's daily tab against services started on loopback, stepping scene
 * frames by hand until the replies are in. Each test starts a TestServer first; where rows are
 * needed it then plays today's round through ProgramRun, so that the services hold ranked scores,
 * and only after that starts the OnlineGame that looks at the board. The game is declared last and
 * so is disposed first, before the folder it writes in and the server it calls.
 */
using Zentaro.Desktop.Settings;
using Zentaro.Engine;
using Zentaro.Engine.Ui;
using Zentaro.Game.Platform;
using Zentaro.Game.Replays;
using Zentaro.Game.SceneParts;
using Zentaro.Game.Services;
using Zentaro.Tests;

namespace Zentaro.Desktop.Tests.Online;

/// <summary>The leaderboard panel's "Today" tab, reading the real services' daily board.</summary>
[Collection(InProcessCollection.Name)]
public sealed class DailyBoardTabTests
{
    [Fact]
    public async Task The_today_tab_shows_the_days_board_and_says_when_it_cannot_be_reached()
    {
        // Disposed by hand in the middle of the test and again by await using at its end, so
        // disposing a TestServer twice has to be harmless.
        await using var server = await TestServer.StartAsync();
        using var data = new TempDirectory();
        var settings = new GameSettings { BaseAddress = server.Server.BaseAddress, AccessCode = TestServer.Code, CurrentVersion = "1.0", PlayerName = "Ada" };
        await using var game = await OnlineGame.StartAsync(settings, data.Path);
        var canvas = game.Scene.Find("LeaderBoardCanvas")!;
        var tab = DailyBoardTab.Build(game.Scene, canvas, game.Services.DailyBoard!);

        // The tab starts closed, so one toggle opens it. The text waited for comes only with a
        // reply that holds no rows, which tells an empty board from one still loading.
        tab.Toggle();
        Assert.True(tab.View!.ActiveFlag);
        Assert.True(game.RunUntil(() => tab.RowsText!.Value == "Nobody has played today's round yet."), tab.RowsText!.Value);
        Assert.Equal($"Today {DailyRound.Format(DailyRound.TodayUtc)} · World", tab.Title!.Value);

        // The services gone: the tab says so instead of waiting forever or showing an old board.
        await server.DisposeAsync();
        // The first toggle closes the open tab and the second opens it again, which makes it ask
        // for the board anew; without the pair the text of the earlier reply would stay.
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
        // The player's run has a data folder of its own, so the watcher below can get the replay
        // only from the services.
        var played = await Program.ProgramRun.RunAsync(["--headless", "--daily", "today", "--seed", "3", "--bot", "random", "--data-dir", player,
            $"--Services:BaseAddress={server.Server.BaseAddress}", $"--WebLeaderboard:AccessCode={TestServer.Code}", "--Player:Name=Ada"]);
        Assert.True(played.ExitCode == 0, played.Error);
        // The result is the last line of standard output. Trim drops the closing newline first;
        // otherwise the last element of the split would be empty and fail to parse.
        long score = System.Text.Json.JsonDocument.Parse(played.Output.Trim().Split('\n')[^1]).RootElement.GetProperty("score").GetInt64();

        var settings = new GameSettings { BaseAddress = server.Server.BaseAddress, AccessCode = TestServer.Code, CurrentVersion = "1.0", PlayerName = "Bo" };
        string watcherData = Path.Combine(data.Path, "watcher");
        await using var game = await OnlineGame.StartAsync(settings, watcherData);
        var viewer = new SeenViewer();
        // Build is given no viewer: the tab reaches it through this component in the scene, so the
        // component has to be there before WatchChosen is called.
        game.Scene.CreateObject("ReplayWatch").AddComponent(new ReplayWatch { Viewer = viewer });
        var tab = DailyBoardTab.Build(game.Scene, game.Scene.Find("LeaderBoardCanvas")!, game.Services.DailyBoard!);
        tab.Open();
        Assert.True(game.RunUntil(() => tab.Rows.Count == 1), tab.RowsText!.Value);
        // U+2068 and U+2069 are Unicode's isolate marks: they keep a right-to-left name from
        // reordering the rank and dot in front of it.
        Assert.Equal("1. \u2068Ada\u2069", tab.ReplayChoice!.Selected);
        Assert.True(tab.WatchButton!.Interactable);

        tab.WatchChosen();
        // The replay has to come from the services before the viewer is called, so frames are
        // stepped until the path is noted; WatchProblem then explains a timeout.
        Assert.True(game.RunUntil(() => viewer.Watched.Count == 1), tab.WatchProblem);
        string kept = Assert.Single(viewer.Watched);
        Assert.Equal(Path.Combine(watcherData, "replays", "watched", $"daily-{DailyRound.Format(DailyRound.TodayUtc)}-1.zrpl"), kept);
        var replay = ReplayFile.Read(kept, BuildIdentity.Current);
        // The score read from the kept file must equal the one the player's process printed, which
        // ties the file to that very run.
        Assert.Equal((GameMode.Daily, DailyRound.TodayUtc, score), (replay.Mode, replay.DailyDate!.Value, replay.Score));
        Assert.True(game.Scene.IsPaused, "the game stands still while the replay shows");
    }

    [Fact]
    public async Task The_today_tab_shows_rows_like_the_web_board_with_the_players_own_row_lit()
    {
        await using var server = await TestServer.StartAsync();
        using var data = new TempDirectory();
        // Two players play today's round with the real program; the services play both back and rank them.
        var scores = new Dictionary<string, long>();
        // The seeds differ so that the two runs differ. Which of them ranks first is left open:
        // the checks below look scores up by name and take the order from tab.Rows.
        foreach (var (name, seed) in new[] { ("Ada", 3), ("Bo", 4) })
        {
            var played = await Program.ProgramRun.RunAsync(["--headless", "--daily", "today", "--seed", $"{seed}", "--bot", "random", "--data-dir", Path.Combine(data.Path, name),
                $"--Services:BaseAddress={server.Server.BaseAddress}", $"--WebLeaderboard:AccessCode={TestServer.Code}", $"--Player:Name={name}"]);
            Assert.True(played.ExitCode == 0, played.Error);
            var line = System.Text.Json.JsonDocument.Parse(played.Output.Trim().Split('\n')[^1]).RootElement;
            scores[name] = line.GetProperty("score").GetInt64();
        }

        // Bo looks at the board from another install of the same player.
        var settings = new GameSettings { BaseAddress = server.Server.BaseAddress, AccessCode = TestServer.Code, CurrentVersion = "1.0", PlayerName = "Bo" };
        // A fresh data folder holds nothing from Bo's own run, so the lit row has to be found by
        // the player's name.
        await using var game = await OnlineGame.StartAsync(settings, Path.Combine(data.Path, "Bo-again"));
        var canvas = game.Scene.Find("LeaderBoardCanvas")!;
        var tab = DailyBoardTab.Build(game.Scene, canvas, game.Services.DailyBoard!);
        // OnlineGame creates the canvas inactive; the rows and the key focus checked below belong
        // to this panel, so it is switched on first.
        canvas.SetActive(true);
        tab.Open();
        Assert.True(game.RunUntil(() => tab.Rows.Count == 2), tab.RowsText!.Value);
        // The text is for messages only, such as the empty-board line, and is cleared once there
        // are rows.
        Assert.Equal("", tab.RowsText!.Value);
        // The games service gives the player's name when its sign-in is through, which may come after the rows.
        Assert.True(game.RunUntil(() => Zentaro.Game.State.Data.LocalUserName == "Bo"), Zentaro.Game.State.Data.LocalUserName);
        // The name may have come after the rows were drawn, so one more frame lets them take the
        // own-row colour.
        game.Scene.RunFrame(1 / 60f);

        // A row object with a negative position shows no entry and is left out. ToList fixes the
        // items now, so the checks after the key presses read the same row objects.
        var shown = tab.List!.Rows
            .Where(r => tab.List.PositionOf(r) >= 0)
            .Select(r => (Position: tab.List.PositionOf(r), Item: r.GetRequiredComponent<DailyBoardRowItem>()))
            .OrderBy(r => r.Position)
            .ToList();
        Assert.Equal(2, shown.Count);
        foreach (var (position, item) in shown)
        {
            var row = tab.Rows[position];
            var w = item.Widgets!;
            Assert.Equal($"{position + 1}.", w.Rank.Value);
            Assert.Equal(row.Name, w.Name.Value);
            // The web board's format: at least five digits, zero-padded.
            Assert.Equal(scores[row.Name].ToString("00000", System.Globalization.CultureInfo.InvariantCulture), w.Score.Value);
            Assert.Matches("^[A-Z]{2}$", w.Flag.Picture);
            Assert.Equal(row.Name == "Bo" ? Item.OwnRowColor : DailyBoardRowItem.RowColor, w.Background.Color);
            // Opening the tab chooses the first replay, so only position 0 is outlined before a
            // key is pressed.
            Assert.Equal(position == 0, item.Chosen!.SceneObject.ActiveFlag);
        }

        // Choosing the other replay outlines its row instead: by keys, with the panel's focus on the chooser.
        game.Scene.Input.Map = Zentaro.Game.Actions.GameActions.NewMap();
        var focus = game.Scene.CreateObject("LeaderboardFocus").AddComponent(new PanelStack { HidesPanels = false, Modal = false });
        focus.Open(canvas);
        Assert.True(focus.Focus(tab.ReplayChoice!), "the chooser takes the panel's focus");
        // Key down and key up get a frame each: the game sees the press in one frame and the
        // release in the next, so a second press of the same key counts as new.
        void Press(Key key)
        {
            game.Scene.Input.QueueKeyDown(key);
            game.Scene.RunFrame(1 / 60f);
            game.Scene.Input.QueueKeyUp(key);
            game.Scene.RunFrame(1 / 60f);
        }

        Press(Key.Right);
        Assert.Equal($"2. \u2068{tab.Rows[1].Name}\u2069", tab.ReplayChoice!.Selected);
        // The items are in board order, so this reads as row 1 plain, row 2 outlined.
        Assert.Equal([false, true], shown.Select(r => r.Item.Chosen!.SceneObject.ActiveFlag));

        // In the list, Down selects the rows one by one, and the selected row is the chosen replay.
        Assert.True(focus.Focus(tab.List));
        // The list has no selected row yet, so the first Down lands on index 0 and takes the
        // choice back from replay 2 to replay 1; the second Down moves both to index 1.
        Press(Key.Down);
        Assert.Equal((0, $"1. \u2068{tab.Rows[0].Name}\u2069"), (tab.List.Selected, tab.ReplayChoice.Selected));
        Press(Key.Down);
        Assert.Equal((1, $"2. \u2068{tab.Rows[1].Name}\u2069"), (tab.List.Selected, tab.ReplayChoice.Selected));
    }

    /// <summary>A viewer that notes what it was asked to show, and keeps showing it.</summary>
    private sealed class SeenViewer : IReplayViewer
    {
        public List<string> Watched { get; } = [];

        /// <summary>
        /// Turns true with the first Watch and has no way back, which is why the scene is still
        /// paused when the test looks.
        /// </summary>
        public bool Showing => Watched.Count > 0;

        public bool Watch(string path)
        {
            Watched.Add(path);
            return true;
        }
    }
}
