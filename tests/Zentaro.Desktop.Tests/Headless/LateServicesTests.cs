using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Zentaro.Desktop.Tests.Online;
using Zentaro.Desktop.Tests.Program;
using Zentaro.Game.State;
using Zentaro.Server;
using Zentaro.Tests;

namespace Zentaro.Desktop.Tests.Headless;

/// <summary>
/// The game starts playing before its services serve: requests sent in the first frames wait on the listening
/// socket, and their replies arrive some frames later without changing the game.
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed class LateServicesTests : IDisposable
{
    private readonly TempDirectory _root = new();

    [Fact]
    public async Task Services_that_start_after_the_first_frames_still_answer_and_the_run_plays_the_same_game()
    {
        var (onTime, _) = await RunAsync(startServerAtFrame: 0);
        var (late, unansweredAtStart) = await RunAsync(startServerAtFrame: 60);

        Assert.True(unansweredAtStart, "the first requests were answered before the services started");
        Assert.Equal(1, late.GetProperty("leaderboardRows").GetInt32());
        Assert.Equal("DE", late.GetProperty("countryCode").GetString());
        Assert.True(late.GetProperty("bannerShown").GetBoolean());
        Assert.Equal(Comparable(onTime), Comparable(late));
    }

    private async Task<(JsonElement Line, bool UnansweredAtStart)> RunAsync(int startServerAtFrame)
    {
        string folder = Installs.WithSharedGuest(Path.Combine(_root.Path, $"at-{startServerAtFrame}"));
        // The socket listens from here on; nothing accepts its connections until the server starts on it.
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        socket.Listen(64);
        var address = new Uri($"http://127.0.0.1:{((IPEndPoint)socket.LocalEndPoint!).Port}/");
        Task<RunningServer>? server = null;
        void StartServer() => server = Task.Run(() => ServicesApp.StartAsync(new ServerOptions
        {
            ListenSocket = socket,
            Urls = null,
            HostSettings = false,
            DatabasePath = Path.Combine(folder, "services.db"),
            AccessCode = TestServer.Code,
            CountryCode = "DE",
            PublishedVersion = "1.0",
            Log = _ => { },
        }));

        if (startServerAtFrame == 0)
        {
            StartServer();
            await server!;
        }

        var settings = new Settings.GameSettings { BaseAddress = address, AccessCode = TestServer.Code };
        var options = CommandLine.Parse(["--headless", "--bot", "random", "--seed", "8", "--data-dir", folder]);
        await using var session = await GameSession.CreateAsync(options.Seed, settings, folder, audio: null, new ScreenArea(0, 0, 540, 960));
        // A limit far beyond a loopback reply: a wait that does not end with the last reply sits it out.
        var run = GameRun.Headless(session.Game, options, session.Clients, replyLimit: TimeSpan.FromMinutes(2));
        int frame = 0;
        bool unanswered = false;
        string line = run.PlayHeadless(() =>
        {
            if (++frame == startServerAtFrame)
            {
                var leaderboard = (Services.WebLeaderboardClient)session.Services!.WebLeaderboard;
                unanswered = Data.CountryCode is null && !leaderboard.HasTable && leaderboard.PendingRequests > 0;
                StartServer();
            }

            return true;
        });
        try
        {
            Assert.True(run.RepliesArrived, "the wait ran out before the last leaderboard reply was applied");
            return (JsonDocument.Parse(line).RootElement.Clone(), unanswered);
        }
        finally
        {
            await using var running = await server!;
        }
    }

    // The whole line but the name of the replay file, which differs from run to run.
    private static string Comparable(JsonElement line) =>
        string.Join(",", line.EnumerateObject().Where(p => p.Name != "replayFile").Select(p => $"{p.Name}={p.Value.GetRawText()}"));

    public void Dispose() => _root.Dispose();
}
