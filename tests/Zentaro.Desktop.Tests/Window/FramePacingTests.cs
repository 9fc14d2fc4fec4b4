using System.Diagnostics;
using Zentaro.Desktop.Window;

namespace Zentaro.Desktop.Tests.Window;

/// <summary>Which frames a window draws: every one while something moves, and few while it stands still.</summary>
[Collection(InProcessCollection.Name)]
public sealed class FramePacingTests
{
    private static long At(double seconds) => (long)(seconds * Stopwatch.Frequency);

    // Frames at 60 a second from t = 10 s for the seconds given; input in the frames listed. The drawn frames' indexes.
    private static List<int> Drawn(WindowStillness stillness, double seconds, params int[] inputFrames)
    {
        var pacing = new FramePacing();
        var drawn = new List<int>();
        for (int f = 0; f < seconds * 60; f++)
        {
            if (pacing.ShouldDraw(stillness, inputFrames.Contains(f), At(10 + (f / 60.0)))) drawn.Add(f);
        }

        return drawn;
    }

    public static TheoryData<string, string, int[], int[]> Cases => new()
    {
        // Four seconds of frames (240), the player's input in the frames given: the frames drawn. The wait of a still
        // or idle window runs from the last frame it drew.
        { "moving: every frame", nameof(WindowStillness.Moving), [], [.. Enumerable.Range(0, 240)] },
        { "hidden: none, input or not", nameof(WindowStillness.Hidden), [5, 100], [] },
        { "still: once a second", nameof(WindowStillness.Still), [], [0, 60, 120, 180] },
        { "still: input draws at once and for half a second", nameof(WindowStillness.Still), [100], [0, 60, .. Enumerable.Range(100, 30), 189] },
        { "background: twenty a second", nameof(WindowStillness.Background), [], [.. Enumerable.Range(0, 80).Select(i => i * 3)] },
        { "background: twenty a second, input or not", nameof(WindowStillness.Background), [1, 2, 100], [.. Enumerable.Range(0, 80).Select(i => i * 3)] },
        { "idle: twelve a second", nameof(WindowStillness.Idle), [], [.. Enumerable.Range(0, 48).Select(i => i * 5)] },
        { "idle: every frame for two seconds after input", nameof(WindowStillness.Idle), [30], [0, 5, 10, 15, 20, 25, .. Enumerable.Range(30, 120), .. Enumerable.Range(0, 18).Select(i => 154 + (i * 5))] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_window_draws_the_frames_that_can_show_something_new(string what, string state, int[] input, int[] expected)
    {
        var stillness = Enum.Parse<WindowStillness>(state);
        Assert.True(expected.SequenceEqual(Drawn(stillness, 4, input)), $"{what}: drew {string.Join(",", Drawn(stillness, 4, input))}");
    }
}
