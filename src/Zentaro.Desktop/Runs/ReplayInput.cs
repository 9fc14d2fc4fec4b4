using Zentaro.Game.Replays;

namespace Zentaro.Desktop.Runs;

/// <summary>A kept game as a run's input source: each frame takes the recorded input and the recorded frame time.</summary>
internal sealed class ReplayInput(ReplayPlayer player) : IInputSource, IFrameObserver
{
    public void Feed(FrameDriver driver)
    {
        ArgumentNullException.ThrowIfNull(driver);
        driver.Step = player.BeforeFrame();
    }

    public void AfterFrame(bool paused) => player.AfterFrame();
}
