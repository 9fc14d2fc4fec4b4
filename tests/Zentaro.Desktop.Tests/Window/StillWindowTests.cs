using Zentaro.Desktop.Runs;
using Zentaro.Desktop.Window;
using Zentaro.Game.State;
using Zentaro.Tests;
using static Zentaro.Desktop.Tests.Window.WindowTestScenes;

namespace Zentaro.Desktop.Tests.Window;

/// <summary>
/// A real game in a real window: paused, it draws almost none of its frames (the scene still runs each of
/// them); the 3-2-1 count after an automatic pause and the play after it draw every frame.
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed class StillWindowTests(DisplayFixture display) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zentaro-still-window-").FullName;

    [SkippableFact]
    public void A_paused_game_draws_few_frames_and_its_count_and_play_draw_every_frame()
    {
        Requires.Display(display);
        var options = new WindowRunOptions(Width: UiLayout.MinimumWidth, Height: UiLayout.MinimumHeight, AssetsDirectory: AssetsDirectory, Bot: BotKind.Random, BotSeed: 3);
        var result = WindowHost.Run(
            options,
            audio => Task.FromResult(WindowScene.Of(GameSession.CreateOffline(5, _dir, audio, new ScreenArea(0, 0, UiLayout.MinimumWidth, UiLayout.MinimumHeight)))),
            (WindowSession session) =>
            {
                var menu = session.Content.Game!.Parts.Menu;
                long before = session.Content.Scene.Time.RealFrameCount;
                int Run(int frames)
                {
                    int drawn = 0;
                    for (int i = 0; i < frames; i++)
                    {
                        session.RunFrame(session.SecondsSinceLastFrame);
                        if (session.LastFrameDrawn) drawn++;
                    }

                    return drawn;
                }

                int playing = Run(60);
                // The window loses the focus: the game pauses with its menu, as a player leaving it has it.
                menu.FocusChanged(focused: false);
                Run(60);
                int paused = Run(120);
                long pausedFrames = session.Content.Scene.Time.RealFrameCount - before;
                menu.Resume();
                int counting = 0, countFrames = 0;
                while (menu.IsCountingDown && countFrames < 600)
                {
                    counting += Run(1);
                    countFrames++;
                }

                int after = Run(60);
                return (playing, paused, pausedFrames, counting, countFrames, after, menu.IsCountingDown);
            });

        var (playing, paused, pausedFrames, counting, countFrames, after, stillCounting) = result;
        Assert.Equal(60, playing);
        Assert.True(paused <= 12, $"{paused} of 120 paused frames drawn");
        // The scene ran every one of them.
        Assert.Equal(240, pausedFrames);
        Assert.False(stillCounting);
        Assert.True(countFrames > 100, $"the count ran {countFrames} frames");
        Assert.Equal(countFrames, counting);
        Assert.Equal(60, after);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
