namespace Zentaro.Desktop.Runs;

/// <summary>Who plays a run: the player, a bot, a script or a replay; each queues the coming frame's input.</summary>
internal interface IInputSource
{
    /// <summary>Queues the input of the coming frame, host frame <see cref="FrameDriver.HostFrame"/>.</summary>
    void Feed(FrameDriver driver);
}
