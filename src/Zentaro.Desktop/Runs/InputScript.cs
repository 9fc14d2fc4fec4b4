using System.Globalization;
using System.Numerics;
using Zentaro.Engine;

namespace Zentaro.Desktop.Runs;

/// <summary>
/// Scripted input for tests and demos, given as steps separated by ';' (window pixels, y down), each at a host
/// frame F (paused frames count): "click:X,Y@F" presses at frame F and releases two frames later;
/// "swipe:X1,Y1>X2,Y2@F" presses at F, moves over six frames and releases; "tap:X,Y@F" presses and releases before
/// frame F, as a quick click does; "flick:X1,Y1>X2,Y2@F" presses, moves and releases before frame F;
/// "key:NAME@F" presses a key chord at F and releases it at F + 1 (names as the settings write them: "w", "escape", "f11", "ctrl+q");
/// "text:CHARACTERS@F" types characters; "wheel:D@F" turns the wheel at the pointer; "pause:N@F" stands the
/// scene still for the N frames from F on; "focus:0@F" takes the window's focus away at F, "focus:1@F" gives it back.
/// </summary>
internal sealed class InputScript
{
    private readonly List<Step> _steps = [];

    private InputScript()
    {
    }

    /// <summary>The pointer of one frame: where it is (null: the script leaves it alone), whether it is down, the wheel.</summary>
    public readonly record struct PointerStep(Vector2? Position, bool Down, float Wheel);

    /// <summary>The largest script file read (--script @FILE).</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>Steps separated by ';' or by line ends; from a '#' to the end of its line is a comment.</summary>
    public static InputScript Parse(string text)
    {
        var script = new InputScript();
        foreach (var raw in Steps(text))
        {
            int colon = raw.IndexOf(':');
            int at = raw.LastIndexOf('@');
            if (colon < 0 || at < colon) throw new FormatException($"Script step '{raw}' should look like 'click:270,700@30'.");
            string kind = raw[..colon].ToLowerInvariant();
            string args = raw[(colon + 1)..at];
            string frameText = raw[(at + 1)..];
            if (frameText.StartsWith("frame", StringComparison.OrdinalIgnoreCase)) frameText = frameText[5..];
            if (!long.TryParse(frameText, NumberStyles.None, CultureInfo.InvariantCulture, out long frame))
            {
                throw new FormatException($"Script step '{raw}': '{frameText}' is not a frame number.");
            }

            script._steps.Add(kind switch
            {
                "click" => new Step(kind, frame) { From = Point(args, raw), To = Point(args, raw) },
                "swipe" or "flick" when args.Split('>') is [var from, var to] => new Step(kind, frame) { From = Point(from, raw), To = Point(to, raw) },
                "tap" => new Step(kind, frame) { From = Point(args, raw), To = Point(args, raw) },
                "wheel" => new Step(kind, frame) { Amount = Finite(args, raw) },
                "pause" when int.TryParse(args, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) => new Step(kind, frame) { Amount = frames },
                "pause" => throw new FormatException($"Script step '{raw}': pause takes a whole number of frames."),
                "key" => new Step(kind, frame) { Chord = KeyChord.Parse(args) },
                "text" => new Step(kind, frame) { Text = args },
                "focus" when args is "0" or "1" => new Step(kind, frame) { Amount = args == "1" ? 1 : 0 },
                "focus" => throw new FormatException($"Script step '{raw}': focus takes 0 (lost) or 1 (back)."),
                _ => throw new FormatException($"Unknown script step '{kind}' in '{raw}'; steps are click, tap, swipe, flick, key, text, wheel, pause and focus."),
            });
        }

        return script;
    }

    private static IEnumerable<string> Steps(string text)
    {
        foreach (var line in text.Split('\n'))
        {
            int hash = line.IndexOf('#');
            var code = hash < 0 ? line : line[..hash];
            foreach (var step in code.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)) yield return step;
        }
    }

    /// <summary>The scripted pointer at <paramref name="frame"/>.</summary>
    public PointerStep PointerAt(long frame)
    {
        Vector2? position = null;
        bool down = false;
        float wheel = 0;
        foreach (var s in _steps)
        {
            long d = frame - s.Frame;
            switch (s.Kind)
            {
                case "click" when d is >= 0 and <= 2:
                    position = s.From;
                    down = d < 2;
                    break;
                case "swipe" when d is >= 0 and <= 7:
                    position = Vector2.Lerp(s.From, s.To, Math.Min(1, d / 6f));
                    down = d < 7;
                    break;
                case "wheel" when d == 0:
                    wheel += s.Amount;
                    break;
            }
        }

        return new PointerStep(position, down, wheel);
    }

    /// <summary>
    /// The scripted pointer's states before <paramref name="frame"/>, in order, into <paramref name="into"/> (none
    /// when the script leaves the pointer alone); returns the wheel.
    /// </summary>
    public float SamplesAt(long frame, List<PointerSample> into)
    {
        var step = PointerAt(frame);
        foreach (var s in _steps)
        {
            if (frame != s.Frame || s.Kind is not ("tap" or "flick")) continue;
            into.Add(new PointerSample(s.From, true));
            if (s.Kind == "flick") into.Add(new PointerSample(s.To, true));
            into.Add(new PointerSample(s.To, false));
        }

        if (step.Position is { } p) into.Add(new PointerSample(p, step.Down));
        return step.Wheel;
    }

    /// <summary>Queues the keys and text the script gives for <paramref name="frame"/>: a chord's modifiers go down before its key and come up after it.</summary>
    /// <remarks>With <paramref name="wentDown"/>, the keys going down are noted there and not queued: something in
    /// front of the scene takes them.</remarks>
    public void QueueKeys(long frame, InputState input, bool[]? wentDown = null)
    {
        foreach (var s in _steps)
        {
            if (s.Kind == "text" && frame == s.Frame) input.QueueText(s.Text);
            if (s.Kind != "key") continue;
            if (frame == s.Frame && wentDown is not null)
            {
                wentDown[(int)s.Chord.Key] = true;
            }
            else if (frame == s.Frame)
            {
                foreach (var m in ModifierKeys(s.Chord.Modifiers)) input.QueueKeyDown(m);
                input.QueueKeyDown(s.Chord.Key);
            }
            else if (frame == s.Frame + 1)
            {
                input.QueueKeyUp(s.Chord.Key);
                foreach (var m in ModifierKeys(s.Chord.Modifiers)) input.QueueKeyUp(m);
            }
        }
    }

    /// <summary>False when the window loses the focus before <paramref name="frame"/>, true when it gets it back, else null.</summary>
    public bool? FocusAt(long frame)
    {
        bool? result = null;
        foreach (var s in _steps)
        {
            if (s.Kind == "focus" && frame == s.Frame) result = s.Amount != 0;
        }

        return result;
    }

    /// <summary>True when the scene pauses before <paramref name="frame"/>, false when it resumes, else null.</summary>
    public bool? PausedAt(long frame)
    {
        bool? result = null;
        foreach (var s in _steps)
        {
            if (s.Kind != "pause") continue;
            if (frame == s.Frame) result = true;
            else if (frame == s.Frame + (long)s.Amount && result is null) result = false;
        }

        return result;
    }

    private static IEnumerable<Key> ModifierKeys(KeyModifiers m)
    {
        if ((m & KeyModifiers.Control) != 0) yield return Key.LeftControl;
        if ((m & KeyModifiers.Alt) != 0) yield return Key.LeftAlt;
        if ((m & KeyModifiers.Shift) != 0) yield return Key.LeftShift;
        if ((m & KeyModifiers.Super) != 0) yield return Key.LeftSuper;
    }

    private static Vector2 Point(string text, string step)
    {
        var parts = text.Split(',');
        if (parts.Length != 2) throw new FormatException($"Script step '{step}': '{text}' should be a point X,Y.");
        return new Vector2(Finite(parts[0], step), Finite(parts[1], step));
    }

    // A coordinate or a wheel turn: a number the pointer can be at (NaN, infinities and overflows are refused).
    private static float Finite(string text, string step) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value)
            ? value
            : throw new FormatException($"Script step '{step}': '{text}' is not a finite number.");

    private sealed record Step(string Kind, long Frame)
    {
        public Vector2 From { get; init; }

        public Vector2 To { get; init; }

        public float Amount { get; init; }

        public KeyChord Chord { get; init; }

        public string Text { get; init; } = "";
    }
}
