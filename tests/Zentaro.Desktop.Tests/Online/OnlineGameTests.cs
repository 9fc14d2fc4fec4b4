/*
 * Runs the online behaviours against a TestServer, or against a closed port, and checks the
 * requests sent, the lines logged and the static Data fields they fill. A recording proxy stands
 * between game and server where the exact requests matter. The tests act between frames: they set
 * Data.CurrentScore and then Data.GameOver to 1, and the next frames save and post the score.
 * Replies are taken in while RunUntil steps the scene, so every check on a reply comes after such
 * a wait.
 */
using System.Text;
using Zentaro.Desktop.Settings;
using Zentaro.Engine.Ui;
using Zentaro.Game.Services;
using Zentaro.Game.State;
using Zentaro.Tests;

namespace Zentaro.Desktop.Tests.Online;

/// <summary>The online behaviours in real frames against the real services app, seen through a recording proxy.</summary>
[Collection(InProcessCollection.Name)]
public sealed class OnlineGameTests
{
    /// <summary>
    /// A null player makes the sign-in fail, which leaves the game with a guest name.
    /// </summary>
    private static GameSettings Settings(Uri baseAddress, string? player = "Zoë abc") => new()
    {
        BaseAddress = baseAddress,
        AccessCode = TestServer.Code,
        CurrentVersion = "1.0",
        PlayerName = player,
    };

    [Fact]
    public async Task A_full_start_and_game_end_send_the_exact_requests_and_log_the_exact_lines()
    {
        await using var server = await TestServer.StartAsync(publishedVersion: "1.3");
        await using var proxy = LoopbackHttp.ProxyTo(server.BaseAddress);
        using var data = new TempDirectory();
        await using var game = await OnlineGame.StartAsync(Settings(proxy.BaseAddress), data.Path);
        // Read again after the game has ended, when it must also hold the later upload, so this
        // has to be the proxy's growing list and not a copy.
        var requests = proxy.Requests;
        string[] Paths(string prefix) => [.. requests.Select(r => r.Target).Where(t => t.StartsWith(prefix, StringComparison.Ordinal))];

        // Start: country, sign-in, dependency check, remote values, version, upload and the wake-up table.
        Assert.True(game.RunUntil(() =>
            Data.CountryCode is not null && game.Services.WebLeaderboard.HasTable &&
            game.Logged(m => m.StartsWith("Value: ", StringComparison.Ordinal)) && game.Count("Upload complete!") == 1 &&
            game.Scene.Find("GoToStoreBtn")!.ActiveFlag &&
            (game.Scene.Find("DebugTxt")!.GetComponent<Text>()!.Value.Contains("FireBase", StringComparison.Ordinal)) &&
            // Sign-in is a round trip to the games service; its second result names the player.
            (game.Scene.Find("DebugTxt")!.GetComponent<Text>()!.Value.Contains("Logged into Google platform", StringComparison.Ordinal) || game.Count("Failed to Log In") > 0)));

        // The parts after add-pipe are name, score, seconds and short text. The wake-up row
        // carries IL, although the services report DE as the country.
        Assert.Equal([$"/lb/{TestServer.Code}/add-pipe/WakeUp/1/60/IL"], Paths("/lb/"));
        Assert.Equal("DE", Data.CountryCode);
        // 276 is Germany's numeric code in ISO 3166-1, matching the letters DE.
        Assert.Equal(276, Data.CountryNumber);
        Assert.Equal("Germany", game.Scene.Find("CountryTxt")!.GetComponent<Text>()!.Value);
        Assert.Equal("Zoë abc", Data.LocalUserName);

        var geolocation = Assert.Single(requests, r => r.Target == "/json");
        Assert.Equal(("POST", "{}", "application/json"), (geolocation.Method, Encoding.UTF8.GetString(geolocation.Body), geolocation.Headers["content-type"]));
        // The version file is asked for twice, once by POST with an empty JSON object and once by
        // GET, so each method is matched on its own.
        var versionPost = Assert.Single(requests, r => r.Method == "POST" && r.Target == "/tralvane/pelmonix/master/ZentaroVersion.txt");
        Assert.Equal("{}", Encoding.UTF8.GetString(versionPost.Body));
        Assert.Single(requests, r => r.Method == "GET" && r.Target == "/tralvane/pelmonix/master/ZentaroVersion.txt");
        var upload = Assert.Single(requests, r => r.Method == "PUT");
        Assert.Equal("/diagnostics", upload.Target);
        Assert.Equal("This is some test data"u8.ToArray(), upload.Body);
        // The upload is raw bytes, and no content type may be added to it.
        Assert.False(upload.Headers.ContainsKey("content-type"));

        Assert.Equal("from ver: 1.0 to ver: 1.3", game.Scene.Find("VtoV")!.GetComponent<Text>()!.Value);
        foreach (string line in new[] { "Fetching data...", "Fetch completed successfully!", "Value: 3", "Logged In" })
            Assert.Equal(1, game.Count(line));
        // The fetch time in the middle changes with each run, so only the two ends of the line are
        // compared.
        Assert.Single(game.Log.Messages, m => m.StartsWith("Remote data loaded and ready (last fetch time ", StringComparison.Ordinal) && m.EndsWith(").", StringComparison.Ordinal));
        string debug = game.Scene.Find("DebugTxt")!.GetComponent<Text>()!.Value;
        // Each entry in the debug text begins with a newline, so the first one does too.
        Assert.StartsWith("\nStarting GPG_Script", debug, StringComparison.Ordinal);
        Assert.Contains("\nLogged into Social platform", debug, StringComparison.Ordinal);
        Assert.Contains("\nLogged into Google platform\nZoë abc\n", debug, StringComparison.Ordinal);
        Assert.Contains("\nLogged into FireBase", debug, StringComparison.Ordinal);
        Assert.True(game.ShowLeaderBoardBtn.ActiveFlag);
        Assert.Single(requests, r => r.Target == "/analytics/events" &&
            Encoding.UTF8.GetString(r.Body).Contains("User_Logged_In:_", StringComparison.Ordinal));

        // End of a game whose score does not fit in 32 bits: saved whole, posted as its low 32 bits, seconds 0.
        Data.CurrentScore = (1L << 32) + 42;
        Data.GameOver = 1;
        // The name gets into the list only once the reply to the upload has been read, so this
        // waits for the whole round trip.
        Assert.True(game.RunUntil(() => game.Services.WebLeaderboard.SortedList().Any(r => r.Name == "Zoë abc"), 10));
        // One more frame lets the score display copy the new table into the row buffers checked
        // below.
        game.Scene.RunFrame(1 / 60f);
        // The value moves from 1 to 2 once the end is handled, and the request list below shows a
        // single post for it.
        Assert.Equal(2, Data.GameOver);
        Assert.Equal((1L << 32) + 42, Data.HighScore);
        // 4294967296 + 42 = 4294967338 is shown in full, while the post below carries 42, what is
        // left after dropping everything above the low 32 bits.
        Assert.Equal("HighScore: 4294967338", game.Scene.Find("HighScore")!.GetComponent<Engine.Ui.Text3D>()!.Value);
        // In the path the space becomes a plus sign and ë its two UTF-8 bytes, %c3%ab, in
        // lower-case hexadecimal.
        Assert.Equal(
            [$"/lb/{TestServer.Code}/add-pipe/WakeUp/1/60/IL", $"/lb/{TestServer.Code}/add-pipe/Zo%c3%ab+abc/42/0/DE"],
            Paths("/lb/"));
        Assert.Contains("Zoë abc|42|0|DE", await server.TableAsync(), StringComparison.Ordinal);

        // The score display's copy carries the country codes into the row buffers.
        int row = Array.IndexOf(Data.usrnm, "Zoë abc");
        // The buffers run in parallel, one index per row, with the score kept as text. Nums counts
        // from 1, so index 0 holds 1.
        Assert.Equal(("42", "DE", row + 1), (Data.scrval[row], Data.CntFlgLetterCode[row], Data.Nums[row]));

        // The access code is part of every leaderboard path, so a line that quoted a request
        // address would give it away.
        Assert.DoesNotContain(game.Log.Messages, m => m.Contains(TestServer.Code, StringComparison.Ordinal));
        Assert.Equal(0, game.Scene.ExceptionCount);
    }

    [Theory]
    [InlineData(false, "Value: NA")]
    [InlineData(true, "Value: 3")]
    public async Task A_missing_remote_value_logs_NA_and_a_failed_sign_in_keeps_the_guest_name(bool withStops, string valueLine)
    {
        // An empty dictionary and not null, since StartAsync replaces null with its default, which
        // has "stops".
        var remote = withStops ? new Dictionary<string, string> { ["stops"] = "3" } : [];
        await using var server = await TestServer.StartAsync(publishedVersion: "1.0", remote);
        using var data = new TempDirectory();
        await using var game = await OnlineGame.StartAsync(Settings(server.BaseAddress, player: null), data.Path);

        Assert.True(game.RunUntil(() => game.Count(valueLine) == 1 && game.Count("Failed to Log In") == 1));
        // One to six digits without a leading zero, so Guest_1 to Guest_999999.
        Assert.Matches("^Guest_[1-9][0-9]{0,5}$", Data.LocalUserName);
        Assert.Contains("\nCould not log into Social platform", game.Scene.Find("DebugTxt")!.GetComponent<Text>()!.Value, StringComparison.Ordinal);
        Assert.True(game.ShowLeaderBoardBtn.ActiveFlag);
        // The published version equals the running 1.0, so there is nothing to send the player to
        // the store for.
        Assert.False(game.Scene.Find("GoToStoreBtn")!.ActiveFlag);

        // The panel's button opens it through the sign-in behaviour's handler.
        game.ShowLeaderBoardBtn.GetComponent<Button>()!.Click();
        // No frame runs between the click and this check, so the handler itself has to set both
        // fields and open the panel.
        Assert.Equal((1, 1, true), (Data.whereami, Data.GetLBData, game.Scene.Find("LeaderBoardCanvas")!.ActiveFlag));
        game.Scene.FindComponent<GPG_Script>()!.TaskONExitLB_Btn();
        Assert.Equal((0, false), (Data.whereami, game.Scene.Find("LeaderBoardCanvas")!.ActiveFlag));
    }

    [Fact]
    public async Task A_second_sign_in_that_fails_leaves_the_player_the_installs_guest_not_a_fixed_name()
    {
        await using var server = await TestServer.StartAsync(publishedVersion: "1.0");
        using var data = new TempDirectory();
        await using var game = await OnlineGame.StartAsync(Settings(server.BaseAddress, player: "Ada"), data.Path);

        // The first frame starts the first sign-in as Ada; the name changes while it is on its way, to one the
        // service refuses, so the second sign-in (under the new name) fails at the real service.
        game.Scene.RunFrame(1 / 60f);
        // The guest name is there after a single frame, before a sign-in has given the player's
        // own, and is kept to compare with later.
        string guest = Data.LocalUserName!;
        Assert.Matches("^Guest_[1-9][0-9]{0,5}$", guest);
        // The bar separates the columns of the leaderboard table, as in "Zoë abc|42|0|DE", so a
        // name holding one would break a row apart.
        game.Clients.Games.PlayerName = "Ada|Bo";

        Assert.True(game.RunUntil(() => game.Count("Failed to authenticate") == 1), string.Join('\n', game.Log.Messages));
        Assert.Equal(1, game.Count("Logged In"));
        // The first sign-in succeeded as Ada, yet the name is still the guest's: only the second
        // sign-in's result sets it.
        Assert.Equal(guest, Data.LocalUserName);
        string debug = game.Scene.Find("DebugTxt")!.GetComponent<Text>()!.Value;
        Assert.Contains("\nLogged into Social platform", debug, StringComparison.Ordinal);
        Assert.Contains("\nCould not log into Google platform", debug, StringComparison.Ordinal);
        Assert.DoesNotContain(game.Log.Messages, m => m.Contains("GantryTester1", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_server_that_is_down_costs_one_log_line_per_request_and_the_game_plays_on()
    {
        // Binding to port 0 finds a free port. Once the listener stops nothing answers there, so
        // connections are refused at once instead of running into a timeout.
        var closed = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        closed.Start();
        // Read before Stop, while the listener still has its endpoint.
        var address = new Uri($"http://127.0.0.1:{((System.Net.IPEndPoint)closed.LocalEndpoint).Port}/");
        closed.Stop();
        using var data = new TempDirectory();
        await using var game = await OnlineGame.StartAsync(Settings(address), data.Path);

        // At least: the log is process-wide, and requests left over from earlier tests may fail into it too.
        Assert.True(game.RunUntil(() => game.Log.Messages.Count(m => m.StartsWith("error: ", StringComparison.Ordinal)) >= 2 &&
            game.Logged(m => m.StartsWith("Web leaderboard: no reply", StringComparison.Ordinal)) &&
            game.Logged(m => m.StartsWith("Version check:", StringComparison.Ordinal)) &&
            game.Log.Messages.Count(m => m.StartsWith("Could not resolve all Firebase dependencies: ", StringComparison.Ordinal)) >= 2 &&
            game.Logged(m => m.Contains("refused", StringComparison.OrdinalIgnoreCase) && !m.StartsWith("error", StringComparison.Ordinal) &&
                             !m.StartsWith("Web", StringComparison.Ordinal) && !m.StartsWith("Version", StringComparison.Ordinal))));

        // The game ends and posts; the failure is again one line, and the display keeps running.
        Data.CurrentScore = 5;
        Data.GameOver = 1;
        // The wake-up upload at the start gave the first of these lines, and the post at the end
        // of the game gives the second.
        Assert.True(game.RunUntil(() => game.Log.Messages.Count(m => m.StartsWith("Web leaderboard: no reply", StringComparison.Ordinal)) == 2));
        // Half a second of game time, enough frames for an exception thrown by the display or a
        // behaviour to be counted below.
        for (int i = 0; i < 30; i++) game.Scene.RunFrame(1 / 60f);
        Assert.Equal(5, Data.HighScore);
        Assert.Empty(game.Services.WebLeaderboard.SortedList());
        // Sign-in goes to the games service on the same server, so it fails too and the player is a guest.
        Assert.Equal(1, game.Count("Failed to Log In"));
        // Remote values are fetched only after the dependency check has passed, and here it fails.
        Assert.Equal(0, game.Log.Messages.Count(m => m.Contains("Fetching data...", StringComparison.Ordinal)));
        Assert.Equal(0, game.Scene.ExceptionCount);
    }

    [Fact]
    public async Task A_game_that_ends_before_the_country_is_known_is_posted_with_an_empty_short_text()
    {
        await using var server = await TestServer.StartAsync();
        await using var proxy = LoopbackHttp.ProxyTo(server.BaseAddress);
        using var data = new TempDirectory();
        await using var game = await OnlineGame.StartAsync(Settings(proxy.BaseAddress, "Kim"), data.Path);

        game.Scene.RunFrame(1 / 60f);
        // Cleared again in case the reply already came in the first frame. The end of the game is
        // set before the next frame, so that frame handles it with no country known.
        Data.CountryCode = null;
        Data.CurrentScore = 9;
        Data.GameOver = 1;
        game.Scene.RunFrame(1 / 60f);
        // Two uploads are expected: the wake-up row and this game's score.
        Assert.True(game.RunUntil(() => proxy.Requests.Count(r => r.Target.Contains("/add-pipe/", StringComparison.Ordinal)) == 2));
        // The name is left open, as the sign-in may not be through and the player may still be a
        // guest. The path ends right after the slash, which is the empty short text.
        Assert.Single(proxy.Requests, r => System.Text.RegularExpressions.Regex.IsMatch(r.Target, $"^/lb/{TestServer.Code}/add-pipe/[^/]+/9/0/$"));
    }
}
