namespace Zentaro.Server;

/// <summary>One row of the web leaderboard as a client posts it.</summary>
internal sealed record LeaderboardEntry(string Name, int Score, int Seconds, string ShortText)
{
    /// <summary>Longest name kept, in UTF-16 units; the game cuts its names to this before sending.</summary>
    public const int MaxNameLength = PlayerNames.MaxLength;

    /// <summary>
    /// The entry the game sends once at start ("WakeUp", score 1, 60 seconds, "IL") only to be answered with the table;
    /// it is no player's score.
    /// </summary>
    public bool IsWakeUp => Name == "WakeUp" && Score == 1 && Seconds == 60 && ShortText == "IL";

    /// <summary>Parses the four still-escaped add segments; on failure <paramref name="error"/> is a one-line reason.
    /// The short text is a country code: one that is not an assigned code is kept as empty rather than refused, so
    /// that the entry is never lost for it.</summary>
    public static bool TryParse(
        string rawName, string rawScore, string rawSeconds, string rawShortText, int maxScore, int maxSeconds,
        out LeaderboardEntry? entry, out string error)
    {
        entry = null;
        var shortText = RawPath.TryDecode(rawShortText, out var decoded) && CountryCodes.IsAssigned(decoded) ? decoded : "";
        if (!RawPath.TryDecode(rawName, out var name))
        {
            error = "name is not validly escaped UTF-8";
        }
        else if (PlayerNames.Problem(name) is { } problem)
        {
            error = problem;
        }
        else if (!TryParseInt32(rawScore, out var score))
        {
            error = "score is not a signed 32-bit decimal integer";
        }
        else if (score < 0 || score > maxScore)
        {
            error = $"score {score} is outside 0..{maxScore}";
        }
        else if (!TryParseInt32(rawSeconds, out var seconds))
        {
            error = "seconds is not a signed 32-bit decimal integer";
        }
        else if (seconds < 0 || seconds > maxSeconds)
        {
            error = $"seconds {seconds} is outside 0..{maxSeconds}";
        }
        else
        {
            entry = new LeaderboardEntry(name, score, seconds, shortText);
            error = "";
            return true;
        }

        return false;
    }

    // Only an optional minus and ASCII digits; no spaces, no plus sign, no exponent or group separators.
    private static bool TryParseInt32(string text, out int value)
    {
        value = 0;
        var digits = text.StartsWith('-') ? text.AsSpan(1) : text.AsSpan();
        if (digits.Length == 0 || digits.Length > 11)
        {
            return false;
        }

        foreach (var c in digits)
        {
            if (!char.IsAsciiDigit(c))
            {
                return false;
            }
        }

        return int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign,
            System.Globalization.CultureInfo.InvariantCulture, out value);
    }
}
