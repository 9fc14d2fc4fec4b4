using System.Globalization;
using System.Numerics;
using Zentaro.Engine;

namespace Zentaro.Desktop.Window;

/// <summary>
/// Scripted pointer and key input for tests and demos, given as steps separated by ';' (window pixels, y down):
/// "click:X,Y@F" presses at frame F and releases two frames later; "swipe:X1,Y1>X2,Y2@F" presses at F, moves over
/// six frames and releases; "key:escape@F" / "key:f3@F" press a key; "wheel:D@F" turns the wheel at the pointer;
/// "pause:N@F" stands the scene still for the N frames from F on. Frames are the host's frames, paused or not.
/// </summary>
internal sealed class InputScript
{
    private readonly List<Step> _steps = [];

    private InputScript()
    {
    }

    public static InputScript Parse(string text)
    {
        var script = new InputScript();
        foreach (var raw in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int colon = raw.IndexOf(':');
            int at = raw.LastIndexOf('@');
            if (colon < 0 || at < colon) throw new FormatException($"Script step '{raw}' should look like 'click:270,700@30'.");
            string kind = raw[..colon].ToLowerInvariant();
            string args = raw[(colon + 1)..at];
            string frameText = raw[(at + 1)..];
            if (frameText.StartsWith("frame", StringComparison.OrdinalIgnoreCase)) frameText = frameText[5..];
            long frame = long.Parse(frameText, CultureInfo.InvariantCulture);
            script._steps.Add(kind switch
            {
                "click" => new Step(kind, frame, Point(args), Point(args), 0, null),
                "swipe" => new Step(kind, frame, Point(args.Split('>')[0]), Point(args.Split('>')[1]), 0, null),
                "wheel" => new Step(kind, frame, default, default, float.Parse(args, CultureInfo.InvariantCulture), null),
                "pause" => new Step(kind, frame, default, default, int.Parse(args, NumberStyles.None, CultureInfo.InvariantCulture), null),
                "key" => new Step(kind, frame, default, default, 0, args.ToLowerInvariant() switch
                {
                    "escape" => Key.Escape,
                    "f3" => Key.F3,
                    _ => throw new FormatException($"Unknown key '{args}'."),
                }),
                _ => throw new FormatException($"Unknown script step '{kind}'."),
            });
        }

        return script;
    }

    /// <summary>The scripted pointer at <paramref name="frame"/>: position, whether it is down, the wheel and a key.</summary>
    public (Vector2? Position, bool Down, float Wheel, Key? Key) At(long frame)
    {
        Vector2? position = null;
        bool down = false;
        float wheel = 0;
        Key? key = null;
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
                    wheel += s.Wheel;
                    break;
                case "key" when d == 0:
                    key = s.Key;
                    break;
            }
        }

        return (position, down, wheel, key);
    }

    /// <summary>True when the scene pauses before <paramref name="frame"/>, false when it resumes, else null.</summary>
    public bool? PausedAt(long frame)
    {
        bool? result = null;
        foreach (var s in _steps)
        {
            if (s.Kind != "pause") continue;
            if (frame == s.Frame) result = true;
            else if (frame == s.Frame + (long)s.Wheel && result is null) result = false;
        }

        return result;
    }

    private static Vector2 Point(string text)
    {
        var parts = text.Split(',');
        return new Vector2(float.Parse(parts[0], CultureInfo.InvariantCulture), float.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    private sealed record Step(string Kind, long Frame, Vector2 From, Vector2 To, float Wheel, Key? Key);
}
