using System.Globalization;
using System.Text;
using Zentaro.Game.Platform;

namespace Zentaro.Game.Services;

/// <summary>
/// The wire format of the web leaderboard service: the path of an add request, and the table text that every reply
/// carries.
/// </summary>
public static class WebLeaderboardFormat
{
    // The 25 characters that are sent as "%" and two hex digits although they are printable.
    private const string Reserved = "@&;:<>=?\"'/\\!#%+$,{}|^[]`";

    /// <summary>
    /// A player name as one path segment: every "/" and "|" removed, then each UTF-8 byte sent as it is, except a
    /// space ("+"), bytes below 32 or above 126 and the reserved characters ("%" and two lower-case hex digits).
    /// </summary>
    public static string EscapeName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        string cleaned = name.Replace("/", "", StringComparison.Ordinal).Replace("|", "", StringComparison.Ordinal);
        var sb = new StringBuilder(cleaned.Length);
        foreach (byte b in Encoding.UTF8.GetBytes(cleaned))
        {
            if (b == (byte)' ') sb.Append('+');
            else if (b < 32 || b > 126 || Reserved.Contains((char)b, StringComparison.Ordinal))
                sb.Append('%').Append(b.ToString("x2", CultureInfo.InvariantCulture));
            else sb.Append((char)b);
        }
        return sb.ToString();
    }

    /// <summary>Longest name the leaderboard service keeps, in UTF-16 units.</summary>
    public const int MaxNameLength = 64;

    /// <summary>
    /// A player name as the leaderboard service stores it: without "/", "|" and control characters (a line break
    /// would split the table text), a lone surrogate as U+FFFD, cut to <see cref="MaxNameLength"/> UTF-16 units
    /// without splitting a surrogate pair, and "Guest" when nothing is left. The service refuses any other name, and the score with it.
    /// </summary>
    public static string CleanName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var sb = new StringBuilder(Math.Min(name.Length, MaxNameLength));
        for (int i = 0; i < name.Length && sb.Length < MaxNameLength; i++)
        {
            char c = name[i];
            if (c == '/' || c == '|' || char.IsControl(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1]))
            {
                if (sb.Length + 2 > MaxNameLength) break;
                sb.Append(c).Append(name[++i]);
            }
            // A lone surrogate goes out as the replacement character, which is what UTF-8 makes of it.
            else sb.Append(char.IsSurrogate(c) ? '\uFFFD' : c);
        }
        return sb.Length == 0 ? "Guest" : sb.ToString();
    }

    /// <summary>
    /// The short text (a country code) as one path segment. It is escaped exactly like a name, so a text that came
    /// from outside (the geolocation reply) cannot add path segments or change the request; a two-letter code is
    /// sent unchanged. An absent text is sent as an empty segment.
    /// </summary>
    public static string EscapeShortText(string? shortText) => EscapeName(shortText ?? "");

    /// <summary>
    /// The path and query-free address of an add request, relative to the service's host:
    /// "/lb/{accessCode}/add-pipe/{name}/{score}/{seconds}/{shortText}". The access code is a setting and is
    /// inserted as it stands; the name is cleaned (<see cref="CleanName"/>), and name and short text are escaped here.
    /// </summary>
    public static string BuildAddPath(string accessCode, string name, int score, int seconds, string? shortText) =>
        string.Create(
            CultureInfo.InvariantCulture,
            $"/lb/{accessCode}/add-pipe/{EscapeName(CleanName(name))}/{score}/{seconds}/{EscapeShortText(shortText)}");

    /// <summary>
    /// The rows of a table text in their order: one per non-empty line ("\n" separated, a trailing "\r" removed),
    /// fields separated by "|" (name, score, seconds, short text, date), missing fields taking their defaults.
    /// An absent or empty text gives an empty list. Never throws.
    /// </summary>
    public static List<LeaderboardRow> ParseTable(string? text)
    {
        var rows = new List<LeaderboardRow>();
        if (string.IsNullOrEmpty(text)) return rows;
        foreach (string rawLine in text.Split('\n'))
        {
            string line = rawLine.EndsWith('\r') ? rawLine[..^1] : rawLine;
            if (line.Length == 0) continue;
            string[] f = line.Split('|');
            // A row from the service is drawn: each text is bounded (the service itself keeps names that short).
            rows.Add(new LeaderboardRow(
                RemoteText.Bound(f[0], MaxNameLength),
                f.Length > 1 ? ParseInt(f[1]) : 0,
                f.Length > 2 ? ParseInt(f[2]) : 0,
                f.Length > 3 ? RemoteText.Bound(f[3], RemoteText.MaxRowField) : "",
                f.Length > 4 ? RemoteText.Bound(f[4], RemoteText.MaxRowField) : ""));
        }
        return rows;
    }

    /// <summary>The rows of a table text ordered by score, highest first; equal scores keep their table order.</summary>
    public static List<LeaderboardRow> Sorted(string? text) =>
        [.. ParseTable(text).OrderByDescending(r => r.Score)];

    // A decimal integer with an optional sign; anything else (letters, overflow, blanks) counts as 0.
    private static int ParseInt(string field) =>
        int.TryParse(field, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : 0;
}
