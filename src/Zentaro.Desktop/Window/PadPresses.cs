namespace Zentaro.Desktop.Window;

/// <summary>
/// The presses a once-a-frame reading of a pad's state misses: a button that went down and came up between two
/// frames. It takes the pad's own events in the order the device sent them (<see cref="Add"/>, a raw code and
/// whether it went down) and, at the end of each frame, the buttons the polled state saw go down and held. A raw
/// code is matched to the pad's button the first time the two go down alone in the same frame, so nothing needs to
/// be known of how a driver numbers its buttons; a code not matched yet gives no presses.
/// </summary>
internal sealed class PadPresses
{
    private readonly Dictionary<int, int> _buttonOfCode = [];
    private readonly bool[] _matched;
    private readonly bool[] _tapped;
    private readonly List<(int Code, bool Down)> _events = new(64);

    /// <param name="buttons">The pad's buttons, as the sampler numbers them.</param>
    public PadPresses(int buttons)
    {
        _matched = new bool[buttons];
        _tapped = new bool[buttons];
    }

    /// <summary>Codes matched to a button so far.</summary>
    public int Matched => _buttonOfCode.Count;

    /// <summary>One of the device's events since the last frame, in order: a raw code went down or came up.</summary>
    public void Add(int code, bool down)
    {
        // A device that sends far more than a frame's worth keeps its latest events.
        if (_events.Count == 256) _events.RemoveAt(0);
        _events.Add((code, down));
    }

    /// <summary>
    /// Ends a frame: learns from the polled state, and returns, for each button, whether it was pressed and released
    /// within the frame without the polled state seeing it (then it is neither held nor went down there).
    /// </summary>
    public ReadOnlySpan<bool> EndFrame(ReadOnlySpan<bool> wentDown, ReadOnlySpan<bool> held)
    {
        Array.Clear(_tapped);
        Learn(wentDown);
        for (int i = 0; i < _events.Count; i++)
        {
            var (code, down) = _events[i];
            if (!down || !_buttonOfCode.TryGetValue(code, out int button) || held[button] || wentDown[button]) continue;
            for (int j = i + 1; j < _events.Count; j++)
            {
                if (_events[j].Code != code) continue;
                if (!_events[j].Down) _tapped[button] = true;
                break;
            }
        }

        _events.Clear();
        return _tapped;
    }

    // One button of the polled state went down, and one code not yet matched went down in the same frame: the two
    // are one. Two of either in one frame teach nothing.
    private void Learn(ReadOnlySpan<bool> wentDown)
    {
        int button = -1;
        for (int i = 0; i < wentDown.Length; i++)
        {
            if (!wentDown[i]) continue;
            if (button >= 0) return;
            button = i;
        }

        if (button < 0 || _matched[button]) return;
        int code = -1;
        foreach (var (c, down) in _events)
        {
            if (!down || _buttonOfCode.ContainsKey(c) || c == code) continue;
            if (code >= 0) return;
            code = c;
        }

        if (code < 0) return;
        _buttonOfCode[code] = button;
        _matched[button] = true;
    }
}
