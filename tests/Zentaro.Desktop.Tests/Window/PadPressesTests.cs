using Zentaro.Desktop.Window;

namespace Zentaro.Desktop.Tests.Window;

/// <summary>
/// The pad's presses shorter than a frame, from its device's events beside the state polled once a frame. No pad is
/// at hand in a test (Xvfb has none, and a virtual one needs rights a test does not have), so the events are given
/// as the device would send them.
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed class PadPressesTests
{
    private const int South = 5, East = 7;
    private const int BtnA = 0x130, BtnB = 0x131;

    // One frame: the device's events (code, down) and the buttons the poll saw go down and held; returns the taps.
    private static int[] Frame(PadPresses presses, (int Code, bool Down)[] events, int[] wentDown, int[] held)
    {
        foreach (var (code, down) in events) presses.Add(code, down);
        var went = new bool[10];
        var hold = new bool[10];
        foreach (int b in wentDown) went[b] = true;
        foreach (int b in held) hold[b] = true;
        bool[] tapped = presses.EndFrame(went, hold).ToArray();
        return [.. Enumerable.Range(0, 10).Where(i => tapped[i])];
    }

    [Fact]
    public void A_press_shorter_than_a_frame_counts_once_its_code_was_seen_with_its_button()
    {
        var presses = new PadPresses(10);
        // Before the code is known, a quick press of it gives nothing.
        Assert.Empty(Frame(presses, [(BtnA, true), (BtnA, false)], [], []));
        // Held across a frame: the poll sees south go down with code A alone, and learns it.
        Assert.Empty(Frame(presses, [(BtnA, true)], [South], [South]));
        Assert.Empty(Frame(presses, [(BtnA, false)], [], []));
        Assert.Equal(1, presses.Matched);
        // Now a press and its release between two frames is south's, in the frame after.
        Assert.Equal([South], Frame(presses, [(BtnA, true), (BtnA, false)], [], []));
        // Two quick presses of two buttons in one frame, one of them not known yet.
        Assert.Equal([South], Frame(presses, [(BtnB, true), (BtnA, true), (BtnA, false), (BtnB, false)], [], []));
    }

    [Theory]
    // Two buttons going down in one frame, or two codes: which is which cannot be told, and nothing is learnt.
    [InlineData(new[] { South, East }, new[] { BtnA })]
    [InlineData(new[] { South }, new[] { BtnA, BtnB })]
    public void Nothing_is_learnt_from_a_frame_that_cannot_tell_the_buttons_apart(int[] wentDown, int[] codes)
    {
        var presses = new PadPresses(10);
        Frame(presses, [.. codes.Select(c => (c, true))], wentDown, wentDown);
        Assert.Equal(0, presses.Matched);
    }

    [Fact]
    public void A_press_the_poll_saw_or_a_button_still_held_is_no_extra_press()
    {
        var presses = new PadPresses(10);
        Frame(presses, [(BtnA, true)], [South], [South]);
        Frame(presses, [(BtnA, false)], [], []);
        // Down, up and down again before the frame: the poll sees it go down; the first press is not added to it.
        Assert.Empty(Frame(presses, [(BtnA, true), (BtnA, false), (BtnA, true)], [South], [South]));
        // Up, down, up while the poll says held (a bounce): nothing more.
        Assert.Empty(Frame(presses, [(BtnA, false), (BtnA, true), (BtnA, false)], [], [South]));
    }
}
