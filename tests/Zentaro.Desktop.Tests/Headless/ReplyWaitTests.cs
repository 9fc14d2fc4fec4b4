using System.Text.Json;
using Zentaro.Desktop.Settings;
using Zentaro.Game.State;
using Zentaro.Tests;

namespace Zentaro.Desktop.Tests.Headless;

/// <summary>
/// A run's line shows every reply the game asked for, however short the run and however late the services
/// answer: a run of two frames ends before the embedded services serve at all.
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed class ReplyWaitTests
{
    [Theory]
    [InlineData("classic")]
    [InlineData("daily")]
    public async Task A_two_frame_run_shows_the_country_the_banner_and_the_video_the_services_gave(string mode)
    {
        using var data = new TempDirectory();
        string[] daily = mode == "daily" ? ["--daily", "2027-01-04"] : [];
        var options = CommandLine.Parse(["--headless", "--seed", "7", "--frames", "2", "--data-dir", data.Path, .. daily]);
        await using var session = await GameSession.CreateAsync(options.RunSeed, new GameSettings(), data.Path, audio: null, new ScreenArea(0, 0, 540, 960));
        var run = GameRun.Headless(session.Game, options, session.Clients, replyLimit: TimeSpan.FromMinutes(2));
        var line = JsonDocument.Parse(run.PlayHeadless()).RootElement;

        Assert.True(run.RepliesArrived, "the wait ran out before the services answered");
        Assert.False(session.Clients!.RepliesOutstanding);
        Assert.Equal(2, line.GetProperty("frames").GetInt32());
        // The country comes to a routine that polls its request: it is taken in the last frame, after the wait.
        Assert.Equal("US", line.GetProperty("countryCode").GetString());
        // The ads come to callbacks on the main thread: the wait runs them.
        Assert.True(line.GetProperty("bannerShown").GetBoolean());
        Assert.True(line.GetProperty("videoLoaded").GetBoolean());
        Assert.Equal(0, session.Clients.Game.MainThread.Count);
    }
}
