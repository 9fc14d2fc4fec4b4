using System.Diagnostics;
using Xunit.Abstractions;
using Zentaro.Desktop.Services;
using Zentaro.Desktop.Settings;
using Zentaro.Game;

namespace Zentaro.Desktop.Tests.Online;

/// <summary>With no settings at all the program starts the services itself and the game is whole offline.</summary>
public sealed class EmbeddedServicesTests(ITestOutputHelper output)
{
    [Fact]
    public async Task With_no_settings_the_embedded_services_give_a_leaderboard_a_country_and_a_current_version()
    {
        using var data = new TempDir();
        var settings = GameSettings.Load([], Path.Combine(data.Path, "absent.json"));
        var clock = Stopwatch.StartNew();
        await using var game = await OnlineGame.StartAsync(settings with { PlayerName = "Solo" }, data.Path);
        double startMs = clock.Elapsed.TotalMilliseconds;
        Assert.NotNull(game.Embedded);
        Assert.True(File.Exists(Path.Combine(data.Path, EmbeddedServices.DatabaseFileName)));

        Assert.True(game.RunUntil(() => Data.CountryCode is not null && game.Services.WebLeaderboard.HasTable &&
                                         game.Count("Upload complete!") == 1 && game.Count("Value: 3") == 1 &&
                                         // Sign-in is a round trip to the embedded games service.
                                         Data.LocalUserName == "Solo"));
        Assert.False(game.Scene.Find("GoToStoreBtn")!.ActiveSelf);
        Assert.Equal(2, Data.CountryCode!.Length);

        Data.CurrentScore = 17;
        Data.GameOver = 1;
        Assert.True(game.RunUntil(() => game.Services.WebLeaderboard.SortedList().Any(r => r.Name == "Solo" && r.Score == 17)));

        // Figures, never a pass/fail: start-up of the embedded app, and a leaderboard round trip on loopback.
        var client = (WebLeaderboardClient)game.Services.WebLeaderboard;
        var round = Stopwatch.StartNew();
        const int N = 50;
        for (int i = 0; i < N; i++)
        {
            client.AddEntry("Bench", i, 0, "DE");
            while (client.PendingRequests > 0) game.Services.MainThread.RunPending();
        }

        foreach (string line in game.Log.Messages.Where(m => m.StartsWith("Embedded services", StringComparison.Ordinal))) output.WriteLine(line);
        output.WriteLine($"embedded start-up (services + clients): {startMs:0} ms; add request round trip: {round.Elapsed.TotalMilliseconds / N:0.00} ms");
    }
}
