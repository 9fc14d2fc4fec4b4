using Raylib_cs;
using Zentaro.Desktop.Runs;
using Zentaro.Desktop.Window;
using Zentaro.Game.State;
using Zentaro.Tests;
using static Zentaro.Desktop.Tests.Window.WindowTestScenes;

namespace Zentaro.Desktop.Tests.Window;

/// <summary>
/// A game minimised by a real window manager and restored: the window draws nothing while minimised, the scene
/// runs on all the same, and nothing of the game is lost. With the pause on focus loss the game stands still and
/// goes on after its count once restored; without it the game plays on behind.
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed class MinimisedWindowTests(WindowManagerFixture desktop) : IClassFixture<WindowManagerFixture>, IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zentaro-minimised-window-").FullName;

    private sealed record Seen(int MinimisedFrames, int MinimisedDrawn, long SceneFrames, bool MenuOpen, (int Score, int TimeLeft) Before, (int Score, int TimeLeft) Minimised, (int Score, int TimeLeft) Restored, bool GoesOn);

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_minimised_game_draws_nothing_and_loses_nothing(bool pauseOnFocusLoss)
    {
        Requires.Part(desktop.WindowManagerProblem is null, $"No window manager for the window: {desktop.WindowManagerProblem}");
        var options = new WindowRunOptions(Width: UiLayout.MinimumWidth, Height: UiLayout.MinimumHeight, AssetsDirectory: AssetsDirectory, Bot: BotKind.Random, BotSeed: 3);
        var seen = desktop.OnDisplay(() => WindowHost.Run(
            options,
            audio =>
            {
                var game = GameSession.CreateOffline(5, _dir, audio, new ScreenArea(0, 0, UiLayout.MinimumWidth, UiLayout.MinimumHeight));
                game.Parts.Menu.PauseOnFocusLoss = pauseOnFocusLoss;
                return Task.FromResult(WindowScene.Of(game));
            },
            (WindowSession session) =>
            {
                var menu = session.Content.Game!.Parts.Menu;
                void Frame() => session.RunFrame(session.SecondsSinceLastFrame);
                static (int, int) Game() => (Data.score, Data.TimeLeft);

                // The window manager may still be starting: ask it again every half second.
                bool Asking(Func<bool> done, Action ask)
                {
                    long askedAt = -30;
                    return Eventually.Until(done, () =>
                    {
                        if (session.FrameNumber - askedAt >= 30)
                        {
                            ask();
                            askedAt = session.FrameNumber;
                        }

                        Frame();
                    });
                }

                // The game's clock runs, with the window in front and focused.
                Assert.True(Asking(() => Raylib.IsWindowFocused(), Raylib.SetWindowFocused), "the window never had the focus");
                Assert.True(Eventually.Until(() => Data.TimeLeft < Data.DefaultTimeLeft, Frame), "the game did not start");
                Assert.True(Asking(() => Raylib.IsWindowMinimized(), Raylib.MinimizeWindow), "the window was never minimised");
                var before = Game();
                long sceneBefore = session.Content.Scene.Time.RealFrameCount;
                int frames = 0, drawn = 0;
                // Long enough for the game's clock to tick if it runs: just over a second and a half.
                var clock = System.Diagnostics.Stopwatch.StartNew();
                while (clock.Elapsed.TotalSeconds < 1.6 && Raylib.IsWindowMinimized())
                {
                    Frame();
                    frames++;
                    if (session.LastFrameDrawn) drawn++;
                }

                var minimised = Game();
                long sceneFrames = session.Content.Scene.Time.RealFrameCount - sceneBefore;
                bool menuOpen = menu.IsOpen;
                Raylib.RestoreWindow();
                Assert.True(Eventually.Until(() => !Raylib.IsWindowMinimized(), Frame), "the window was never restored");
                var restored = Game();
                if (menu.IsOpen) menu.Resume();
                int left = Data.TimeLeft;
                bool goesOn = Eventually.Until(() => Data.TimeLeft < left, Frame);
                return new Seen(frames, drawn, sceneFrames, menuOpen, before, minimised, restored, goesOn);
            }));

        Assert.NotNull(seen);
        Assert.True(seen.MinimisedFrames >= 60, $"{seen.MinimisedFrames} frames ran minimised");
        Assert.Equal(0, seen.MinimisedDrawn);
        // The scene ran every frame while minimised (its replies, its routines, its clock).
        Assert.Equal(seen.MinimisedFrames, seen.SceneFrames);
        Assert.Equal(pauseOnFocusLoss, seen.MenuOpen);
        if (pauseOnFocusLoss)
        {
            // Paused: score and clock as they were, before, while minimised and once restored.
            Assert.Equal(seen.Before, seen.Minimised);
            Assert.Equal(seen.Minimised, seen.Restored);
        }
        else
        {
            // Played on behind: the clock ran while minimised, and the game restored is that game.
            Assert.True(seen.Minimised.TimeLeft < seen.Before.TimeLeft, $"the clock stood at {seen.Minimised.TimeLeft} while minimised");
            Assert.True(seen.Restored.TimeLeft <= seen.Minimised.TimeLeft && seen.Restored.Score >= seen.Minimised.Score, $"{seen.Minimised} minimised, {seen.Restored} restored");
        }

        Assert.True(seen.GoesOn, "the game's clock did not run again after the window was restored");
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
