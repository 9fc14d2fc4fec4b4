/*
 * Runs the games-service client in a scene, frame by frame, and judges it by what the player would
 * see and by the requests that were recorded. Most tests start a server, put a recording proxy
 * before it and start a game with a temporary data directory. They then step frames until a
 * condition holds and the game is idle, and only after that compare the requests. Data is static
 * state shared with the running scene, and the tests end a game by setting it. One test uses
 * canned replies instead of the server to control exactly which profiles come back.
 */
using System.Text;
using System.Text.Json;
using Zentaro.Desktop.Services;
using Zentaro.Desktop.Settings;
using Zentaro.Desktop.Tests.Online;
using Zentaro.Game.Platform;
using Zentaro.Game.Services;
using Zentaro.Game.State;
using Zentaro.Tests;

namespace Zentaro.Desktop.Tests.Games;

/// <summary>
/// The games-service client, <see cref="LeaderboardManager"/> and the score report in real frames against the real
/// services on loopback, seen through a recording proxy.
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed class GamesServiceClientTests
{
    private const string Board = GamesServiceOptions.DefaultLeaderboardId;

    /// <summary>
    /// A null player makes the game run as a guest. Ads are off unless a test turns them on in a
    /// copy of the record.
    /// </summary>
    private static GameSettings Settings(Uri baseAddress, string? player) => new()
    {
        BaseAddress = baseAddress,
        AccessCode = TestServer.Code,
        PlayerName = player,
        AdsEnabled = false,
    };

    /// <summary>
    /// Keeps the recorded order and gives each request as method and target, so comparing the whole
    /// list also catches a request too many.
    /// </summary>
    private static string[] Targets(LoopbackHttp proxy, string prefix) =>
        [.. proxy.Requests.Where(r => r.Target.StartsWith(prefix, StringComparison.Ordinal)).Select(r => r.Method + " " + r.Target)];

    /// <summary>
    /// Both counts matter: a reply may have arrived, leaving no request pending, and still wait in
    /// the queue for a frame to act on it. The type pattern makes this false for any other games
    /// service.
    /// </summary>
    private static bool Idle(OnlineGame game) =>
        game.Services.Games is GamesServiceClient { PendingRequests: 0 } && game.Services.MainThread.Count == 0;

    [Fact]
    public async Task A_signed_in_player_reports_each_game_and_a_load_asks_for_the_top_100_of_the_public_all_time_board_without_signing_in_again()
    {
        await using var server = await TestServer.StartAsync();
        await using var proxy = LoopbackHttp.ProxyTo(server.BaseAddress);
        using var data = new TempDirectory();
        await using var game = await OnlineGame.StartAsync(Settings(proxy.BaseAddress, "Ada"), data.Path);
        var manager = game.Scene.FindComponent<LeaderboardManager>()!;

        Assert.True(game.RunUntil(() => game.Services.Games.IsAuthenticated && Idle(game)));
        Assert.Equal("Ada", Data.LocalUserName);
        // One POST is one sign-in. The same prefix is checked again after the load.
        Assert.Equal(["POST /games/players"], Targets(proxy, "/games/players"));

        // Two games end: both are reported, the service keeps the better one.
        foreach (long score in new[] { 42L, 17L })
        {
            // The score is set before GameOver, because 1 tells the scene that the game has ended.
            // The scene moves it to 2 when it has dealt with that, and the reset to 0 with one
            // frame lets the next round's 1 count as a new end.
            Data.CurrentScore = score;
            Data.GameOver = 1;
            Assert.True(game.RunUntil(() => Data.GameOver == 2 && Idle(game)));
            Data.GameOver = 0;
            game.Scene.RunFrame(1 / 60f);
        }

        // The lower 17 is posted as well: the client does not filter, and the single row with 42
        // below shows the service's choice.
        Assert.Equal(2, Targets(proxy, $"/games/leaderboards/{Board}/scores").Count(t => t.StartsWith("POST", StringComparison.Ordinal)));

        manager.AttemptToDisplayLeaderboard();
        Assert.True(game.RunUntil(() => manager.LoadsCompleted == 1 && Idle(game)));

        // The added GET looks up the names for the loaded scores; a second POST in this list would
        // mean that the load had signed in again.
        Assert.Equal(["POST /games/players", $"GET /games/players?ids={game.Services.Games.LocalUserId}"], Targets(proxy, "/games/players"));
        Assert.Equal([$"GET /games/leaderboards/{Board}/scores?start=top&count=100&collection=public&span=all-time"],
            Targets(proxy, "/games/leaderboards/").Where(t => t.StartsWith("GET", StringComparison.Ordinal)));
        var row = Assert.Single(manager.Rows);
        Assert.Equal((1L, "Ada", 42L), (row.Rank, row.DisplayName, row.Value));
    }

    [Fact]
    public async Task The_next_run_signs_in_with_the_kept_secret_as_the_same_player_and_a_new_name_renames_it()
    {
        await using var server = await TestServer.StartAsync();
        await using var proxy = LoopbackHttp.ProxyTo(server.BaseAddress);
        using var data = new TempDirectory();
        string? firstId;
        // This block disposes the first game before the second starts, so what the second knows of
        // the player comes from the data directory.
        await using (var first = await OnlineGame.StartAsync(Settings(proxy.BaseAddress, "Ada"), data.Path))
        {
            Assert.True(first.RunUntil(() => first.Services.Games.IsAuthenticated && Idle(first)));
            firstId = first.Services.Games.LocalUserId;
        }

        var file = new FileInfo(Path.Combine(data.Path, GamesServiceClient.CredentialFileName));
        Assert.True(file.Exists);
        // The kept secret is for its owner alone: read and write for the user, nothing for group
        // or others. Windows has no such modes, so the check is left out there.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, file.UnixFileMode);

        await using var second = await OnlineGame.StartAsync(Settings(proxy.BaseAddress, "Ada Lovelace"), data.Path);
        Assert.True(second.RunUntil(() => second.Services.Games.IsAuthenticated && Idle(second)));
        Assert.Equal(firstId, second.Services.Games.LocalUserId);
        Assert.Equal("Ada Lovelace", Data.LocalUserName);
        // The list covers both runs: the first registers with the POST, and the second only sends
        // a PUT for the changed name.
        Assert.Equal(["POST /games/players", "PUT /games/players/me"], Targets(proxy, "/games/players"));
    }

    [Fact]
    public async Task A_guest_reports_nothing_and_a_load_that_cannot_sign_in_asks_for_no_scores()
    {
        await using var server = await TestServer.StartAsync();
        await using var proxy = LoopbackHttp.ProxyTo(server.BaseAddress);
        using var data = new TempDirectory();
        await using var game = await OnlineGame.StartAsync(Settings(proxy.BaseAddress, player: null), data.Path);
        var manager = game.Scene.FindComponent<LeaderboardManager>()!;
        // A guest has no sign-in to wait for, so the leaderboard button becoming active marks the
        // end of the start-up.
        Assert.True(game.RunUntil(() => game.ShowLeaderBoardBtn.ActiveFlag && Idle(game)));

        Data.CurrentScore = 9;
        Data.GameOver = 1;
        Assert.True(game.RunUntil(() => Data.GameOver == 2 && Idle(game)));
        manager.AttemptToDisplayLeaderboard();
        // Nothing should happen here, so there is no condition to wait for; 30 frames, half a
        // second of game time, give an unwanted request the chance to show up.
        for (int f = 0; f < 30; f++) game.Scene.RunFrame(1 / 60f);

        Assert.StartsWith("Guest_", Data.LocalUserName, StringComparison.Ordinal);
        Assert.Empty(Targets(proxy, "/games/"));
        Assert.Equal(0, manager.LoadsCompleted);
    }

    [Fact]
    public async Task A_repeated_profile_id_takes_the_later_name_and_a_score_without_a_profile_shows_its_id()
    {
        // The scores name u1, u2 and u3, while the profiles hold u1 twice and u3 not at all. The
        // rows must therefore read New (the later name), Bo and the bare id u3.
        var scores = """{"scores":[{"userId":"u1","rank":1,"value":900},{"userId":"u2","rank":2,"value":800},{"userId":"u3","rank":3,"value":700}]}""";
        var players = """{"players":[{"id":"u1","displayName":"Old"},{"id":"u2","displayName":"Bo"},{"id":"u1","displayName":"New"}]}""";
        // The lookup is told from the sign-in by its query: only the bare /games/players target
        // gets the new player, and a target that matches nothing gets a 404.
        await using var service = new LoopbackHttp(r => Task.FromResult<byte[]?>(
            r.Target.StartsWith("/games/leaderboards/", StringComparison.Ordinal) ? LoopbackHttp.Response(200, scores, "application/json")
            : r.Target.StartsWith("/games/players?ids=", StringComparison.Ordinal) ? LoopbackHttp.Response(200, players, "application/json")
            : r.Target == "/games/players" ? LoopbackHttp.Response(201, """{"id":"u9","displayName":"Ada","token":"t"}""", "application/json")
            : LoopbackHttp.Response(404, "")));
        using var data = new TempDirectory();
        // The client and the pump must share this one queue, as the pump is what brings the
        // client's replies into the scene's frames.
        var queue = new MainThreadQueue();
        var client = new GamesServiceClient(HttpTransport.Create(), service.BaseAddress, "Ada", data.Path, queue);
        var scene = new Engine.Scene();
        var manager = scene.CreateObject("Board").AddComponent(new LeaderboardManager { Games = client, leaderboardID = Board });
        scene.CreateObject("Pump").AddComponent(new MainThreadPump { Queue = queue });
        client.Initialize(GamesServiceConfiguration.Default);

        manager.AttemptToDisplayLeaderboard();
        Eventually.Until(() => manager.LoadsCompleted > 0, () => scene.RunFrame(1 / 60f));

        Assert.Equal([(1L, "New", 900L), (2L, "Bo", 800L), (3L, "u3", 700L)], manager.Rows.Select(r => (r.Rank, r.DisplayName, r.Value)));
        var ids = Assert.Single(service.Requests, r => r.Target.StartsWith("/games/players?ids=", StringComparison.Ordinal));
        // One request asks for all the names, with each id once and in the order of the scores.
        Assert.Equal("/games/players?ids=u1,u2,u3", ids.Target);
        Assert.Equal("{\"displayName\":\"Ada\"}", Encoding.UTF8.GetString(Assert.Single(service.Requests, r => r.Method == "POST").Body));
        // Parse throws on malformed text, so the call itself is the check that the credential file
        // is valid JSON.
        _ = JsonDocument.Parse(File.ReadAllText(Path.Combine(data.Path, GamesServiceClient.CredentialFileName)));
        scene.Dispose();
    }

    [Fact]
    public async Task Settings_changed_while_the_game_runs_take_effect_a_new_name_at_the_next_sign_in_and_ads_at_once()
    {
        await using var server = await TestServer.StartAsync();
        await using var proxy = LoopbackHttp.ProxyTo(server.BaseAddress);
        using var data = new TempDirectory();
        var settings = Settings(proxy.BaseAddress, "Ada") with { AdsEnabled = true };
        await using var game = await OnlineGame.StartAsync(settings, data.Path);
        var games = (GamesServiceClient)game.Services.Games;
        var ads = (DesktopAds)game.Services.Ads!;
        // The banner is waited for as well; without one on show, finding none after ads are
        // switched off would prove nothing.
        Assert.True(game.RunUntil(() => games.IsAuthenticated && Idle(game) && ads.PendingLoads == 0 && ads.VisibleBanner is not null));
        string? id = games.LocalUserId;

        game.Clients.ApplyPlayerSettings(settings with { PlayerName = "Grace", AdsEnabled = false });
        game.Scene.RunFrame(1 / 60f);
        // The changed name ends the current sign-in. The Authenticate call below then takes up the
        // new name with a PUT and keeps the same id.
        Assert.False(games.IsAuthenticated);
        Assert.Null(ads.VisibleBanner);

        bool? result = null;
        games.Authenticate(ok => result = ok);
        Assert.True(game.RunUntil(() => result is not null && Idle(game)));
        Assert.Equal((true, "Grace", id), (result, games.LocalUserName, games.LocalUserId));
        Assert.Equal(["POST /games/players", "PUT /games/players/me"], Targets(proxy, "/games/players"));

        // No frame runs between this call and the check, so the banner must be back by the time
        // the call returns.
        game.Clients.ApplyPlayerSettings(settings);
        Assert.NotNull(ads.VisibleBanner);
    }
}
