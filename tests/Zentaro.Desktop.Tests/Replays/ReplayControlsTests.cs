using Zentaro.Desktop.Window;
using Zentaro.Engine;

namespace Zentaro.Desktop.Tests.Replays;

/// <summary>The replay viewer's controls, from the keyboard or the pad, read from the keys that went down.</summary>
[Collection(InProcessCollection.Name)]
public sealed class ReplayControlsTests
{
    [Theory]
    [InlineData(Key.Space, true, false)]
    [InlineData(Key.PadSouth, true, false)]
    [InlineData(Key.Escape, false, true)]
    [InlineData(Key.PadEast, false, true)]
    [InlineData(Key.PadNorth, false, false)]
    public void A_key_that_went_down_pauses_or_closes(Key key, bool paused, bool closes)
    {
        var playback = new ReplayPlayback(1);
        playback.FramesThisWindowFrame(k => k == key);
        Assert.Equal((paused, closes), (playback.Paused, playback.ShouldClose));
        // The next window frame, with no key down, leaves it so.
        playback.FramesThisWindowFrame(_ => false);
        Assert.Equal((paused, closes), (playback.Paused, playback.ShouldClose));
    }

    [Theory]
    [InlineData(Key.D2, 2)]
    [InlineData(Key.D4, 4)]
    [InlineData(Key.D3, 1)]
    public void The_number_keys_set_the_speed(Key key, int speed)
    {
        var playback = new ReplayPlayback(1);
        playback.FramesThisWindowFrame(k => k == key);
        Assert.Equal(speed, playback.Speed);
    }
}
