using System.Diagnostics;
using Zentaro.Desktop.Settings;
using Zentaro.Desktop.Window;
using Zentaro.Game.Services;
using Zentaro.Game.State;
using Zentaro.Tests;
using static Zentaro.Desktop.Tests.Window.WindowTestScenes;

namespace Zentaro.Desktop.Tests.Window;

/// <summary>The leaderboard panel in the real window, fed by the real (embedded) services.</summary>
[Collection(InProcessCollection.Name)]
public sealed class ProgramWindowTests(DisplayFixture display) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zentaro-program-").FullName;

    [SkippableFact]
    public async Task Panel_lists_the_rows_of_the_table_the_real_server_serves()
    {
        Requires.Display(display);
        GameSession? session = null;
        try
        {
            // Open the panel once sign-in has shown the button (bottom centre, no banner strip below it), and look at
            // frame 150.
            var options = new WindowRunOptions(Frames: 150, AssetsDirectory: AssetsDirectory, InputScript: "click:270,868@100");
            WindowHost.Run(options, audio =>
            {
                session = GameSession.CreateAsync(5, new GameSettings { AdsEnabled = false }, Path.Combine(_dir, "data"), audio, new ScreenArea(0, 0, 540, 960))
                    .GetAwaiter().GetResult();
                var board = (Services.WebLeaderboardClient)session.Services!.WebLeaderboard;
                // One add after the other, each reply in before the next goes out, all before the first frame sends
                // the wake-up entry: every later reply holds both rows, whatever order they come back in.
                foreach (var (name, score, country) in new[] { ("Amy", 300, "FR"), ("Zoë", 250, "JP") })
                {
                    board.AddEntry(name, score, 10, country);
                    var clock = Stopwatch.StartNew();
                    while (board.PendingRequests > 0 && clock.Elapsed < TimeSpan.FromSeconds(10))
                    {
                        session.Services.MainThread.RunPending();
                        Thread.Sleep(5);
                    }
                }

                return session.Shown;
            });

            var rows = session!.Services!.WebLeaderboard.SortedList();
            var canvas = session.Scene.Find("LeaderboardCanvas")!;
            Assert.True(canvas.ActiveFlag, "the leaderboard button did not open the panel");
            var items = session.Scene.Objects.Select(o => o.GetComponent<Item>()).OfType<Item>().Where(i => i.SceneObject.ActiveFlag).ToList();
            Assert.NotEmpty(items);
            // Exactly the served rows: no placeholders once the table is in, and no wake-up entry among them.
            var names = items.Select(i => i.uiUserName!.Value).ToList();
            Assert.Equal(["Amy", "Zoë"], rows.Select(r => r.Name));
            Assert.Equal(["Amy", "Zoë"], names.Order(StringComparer.Ordinal));
            Assert.Equal(2, session.Scene.Find("LeaderboardList")!.GetComponent<Zentaro.Engine.Ui.ScrollList>()!.PositionCount);
            var amy = items.Single(i => i.uiUserName!.Value == "Amy");
            Assert.Equal("FR", amy.uiIcon!.Picture);
            Assert.Equal("00300", amy.uiText!.Value);
            int rank = int.Parse(amy.uiRank!.Value.TrimEnd('.'), System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal("Amy", rows[rank - 1].Name);
        }
        finally
        {
            if (session is not null) await session.DisposeAsync();
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
