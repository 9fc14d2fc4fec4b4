/*
 * Runs a real game in a window of the minimum size and measures the smallest text drawn on three
 * screens in turn. A component added to the scene acts as a timetable: at fixed frames it records
 * the smallest size since the last reset, then opens the next screen. The assertions run only
 * after the window has closed and the session is disposed, on the list the timetable filled.
 */
using Zentaro.Desktop.Settings;
using Zentaro.Desktop.Window;
using Zentaro.Game.State;
using Zentaro.Tests;
using static Zentaro.Desktop.Tests.Window.WindowTestScenes;

namespace Zentaro.Desktop.Tests.Window;

/// <summary>
/// In the smallest window the game allows, every text it draws is at least 12 pixels high: the heads-up texts and
/// their captions, the banner, the diagnostic lines, the leaderboard and the pause menu.
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed class SmallWindowTextTests(DisplayFixture display) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zentaro-small-").FullName;

    [SkippableFact]
    public async Task The_smallest_window_draws_no_text_below_12_pixels_on_any_screen()
    {
        Requires.Display(display);
        int width = UiLayout.MinimumWidth, height = UiLayout.MinimumHeight;
        // Play with the diagnostic lines on, then the leaderboard, then the pause menu.
        var stages = new List<(string Screen, bool Shown, float Smallest)>();
        // F3 is pressed at frame 5, before the measuring starts at frame 10, so the diagnostic
        // lines count towards the play stage.
        const string Script = "key:f3@5";
        GameSession? session = null;
        try
        {
            var scene = WindowHost.Run(new WindowRunOptions(width, height, Frames: 240, AssetsDirectory: AssetsDirectory, InputScript: Script), audio =>
            {
                // The window's callback is synchronous, so the asynchronous creation is waited for
                // here. The session is kept in the outer variable because the finally block has to
                // dispose it.
                session = GameSession.CreateAsync(7, new GameSettings(), _dir, audio, new ScreenArea(0, 0, 540, 960)).GetAwaiter().GetResult();
                var s = session.Scene;
                var menu = session.Game.Parts.Menu;
                var leaderboard = s.Find("LeaderboardCanvas");
                void Stage(string screen, bool shown)
                {
                    // Reading and resetting belong together: without the reset, a small text on
                    // one screen would also be blamed on the screens after it. Infinity marks that
                    // nothing has been drawn yet.
                    stages.Add((screen, shown, GameFont.SmallestDrawn));
                    GameFont.SmallestDrawn = float.PositiveInfinity;
                }

                // It has to run while paused too, or the pause menu's own stage at frame 230 would
                // never be recorded.
                s.CreateObject("Stages").AddComponent(new EveryFrame(alsoWhilePaused: true, action: () =>
                {
                    switch (s.Time.RealFrameCount)
                    {
                        case 10:
                            // Drops whatever was measured while the game started up, so the play
                            // stage covers only what is drawn from here to frame 95.
                            GameFont.SmallestDrawn = float.PositiveInfinity;
                            break;
                        case 95:
                            Stage("play", true);
                            s.Find("LeaderboardButton")?.GetComponent<Zentaro.Engine.Ui.Button>()?.Click();
                            break;
                        case 145:
                            // The state is read before the close button is clicked. A leaderboard
                            // that was not found or did not open gives false here, which fails
                            // later with the screen's name.
                            Stage("leaderboard", leaderboard?.ActiveFlag == true);
                            s.Find("CloseLeaderboardButton")?.GetComponent<Zentaro.Engine.Ui.Button>()?.Click();
                            menu.Open();
                            break;
                        case 230:
                            Stage("pause menu", menu.IsOpen);
                            break;
                    }
                }));
                return session.Game;
            }).Scene;
            Assert.Equal(0, scene.ExceptionCount);
        }
        finally
        {
            // The session is still null if the run failed before creating it. Disposing it here
            // comes before Dispose deletes the directory it was given.
            if (session is not null) await session.DisposeAsync();
        }

        Assert.Equal(["play", "leaderboard", "pause menu"], stages.Select(s => s.Screen));
        foreach (var (screen, shown, smallest) in stages)
        {
            Assert.True(shown, $"the {screen} did not show");
            // Guards the next check: infinity is also at least 12, so a screen without any text
            // would otherwise pass.
            Assert.True(float.IsFinite(smallest), $"no text was drawn on the {screen}");
            Assert.True(smallest >= 12, $"the {screen} at {width} × {height} drew a text {smallest:F1} pixels high");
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
