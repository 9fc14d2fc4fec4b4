/*
 * Checks the services the game hosts itself from two sides: through a whole game scene stepped by
 * hand, and through a raw socket carrying a request that a normal HTTP client would not send. Both
 * keep the services' files in the test's temporary folder. The second test changes two
 * process-wide things, Console.Out and the log's sinks, and restores them in its finally block.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Zentaro.Desktop.Services;
using Zentaro.Desktop.Settings;
using Zentaro.Engine;
using Zentaro.Game.State;
using Zentaro.Tests;

namespace Zentaro.Desktop.Tests.Online;

/// <summary>With no settings at all the program starts the services itself and the game is whole offline.</summary>
[Collection(InProcessCollection.Name)]
public sealed class EmbeddedServicesTests
{
    [Fact]
    public async Task With_no_settings_the_embedded_services_give_a_leaderboard_a_country_and_a_current_version()
    {
        using var data = new TempDirectory();
        // There are no arguments and the named file does not exist, so the defaults hold; with no
        // service address among them, OnlineGame starts embedded services.
        var settings = GameSettings.Load([], Path.Combine(data.Path, "absent.json"));
        await using var game = await OnlineGame.StartAsync(settings with { PlayerName = "Solo" }, data.Path);
        Assert.NotNull(game.Embedded);
        Assert.True(File.Exists(Path.Combine(data.Path, EmbeddedServices.DatabaseFileName)));

        // Each condition waits for a different reply, since they may arrive in any order and over
        // several frames.
        Assert.True(game.RunUntil(() => Data.CountryCode is not null && game.Services.WebLeaderboard.HasTable &&
                                         game.Count("Upload complete!") == 1 && game.Count("Value: 3") == 1 &&
                                         // Sign-in is a round trip to the embedded games service.
                                         Data.LocalUserName == "Solo"));
        // The button shows when the published version is not the running one, so hidden means that
        // the two agree.
        Assert.False(game.Scene.Find("GoToStoreBtn")!.ActiveFlag);
        Assert.Equal(2, Data.CountryCode!.Length);

        Data.CurrentScore = 17;
        Data.GameOver = 1;
        Assert.True(game.RunUntil(() => game.Services.WebLeaderboard.SortedList().Any(r => r.Name == "Solo" && r.Score == 17)));
    }

    [Fact]
    public async Task A_warning_of_the_embedded_host_goes_to_the_game_log_and_not_to_standard_output()
    {
        // Standard output of a headless run is its result line; a malformed chunked body makes the host warn.
        using var data = new TempDirectory();
        var log = new MemoryLogSink();
        Log.AddSink(log);
        var console = new StringWriter();
        var stdout = Console.Out;
        // Swapped before the services start, so that anything the host writes to the console from
        // its start onwards lands in the StringWriter.
        Console.SetOut(console);
        try
        {
            await using var server = await EmbeddedServices.StartAsync(data.Path, EmbeddedServices.MakeRunAccessCode(), "1.0");
            using var tcp = new TcpClient();
            await tcp.ConnectAsync(IPAddress.Loopback, server.BaseAddress.Port);
            var stream = tcp.GetStream();
            // A chunk has to open with its size in hexadecimal. "zz" is no such number, so the
            // host answers 400 and logs a bad request.
            await stream.WriteAsync(Encoding.ASCII.GetBytes(
                "PUT /diagnostics HTTP/1.1\r\nHost: localhost\r\nContent-Type: text/plain\r\nTransfer-Encoding: chunked\r\n\r\nzz\r\nhello\r\n0\r\n\r\n"));
            var reply = new byte[4096];
            // Only the status line at the start of the reply matters, so one read is enough; the
            // limit keeps a silent host from hanging the test.
            int read = await stream.ReadAsync(reply).AsTask().WaitAsync(TimeSpan.FromSeconds(20));
            Assert.StartsWith("HTTP/1.1 400", Encoding.ASCII.GetString(reply, 0, read), StringComparison.Ordinal);

            // The host may log after it has replied, so the line is awaited while the sink is
            // still attached.
            await Eventually.UntilAsync(() => log.Lines.Any(l => l.Level == LogLevel.Warning && l.Message.Contains("Bad request PUT /diagnostics", StringComparison.Ordinal)));
        }
        finally
        {
            Console.SetOut(stdout);
            Log.RemoveSink(log);
        }

        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("services: ", StringComparison.Ordinal)
                                        && l.Message.Contains("Bad request PUT /diagnostics", StringComparison.Ordinal));
        Assert.DoesNotContain("Bad request", console.ToString(), StringComparison.Ordinal);
    }
}
