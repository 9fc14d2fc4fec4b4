using System.Globalization;
using System.Text;

namespace Zentaro.Engine;

/// <summary>The form of one log line: a UTC timestamp, the level, and the message on one line.</summary>
public static class LogLine
{
    /// <summary>
    /// "2026-01-31T12:00:00.000Z [warn] message". Control characters in the message (a line break in a text from a
    /// server, say) are written as escapes, so a message can never forge a second line.
    /// </summary>
    public static string Format(DateTime utc, LogLevel level, string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var line = new StringBuilder(message.Length + 40);
        line.Append(utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
        line.Append(level switch { LogLevel.Warning => " [warn] ", LogLevel.Error => " [error] ", _ => " [info] " });
        AppendEscaped(line, message);
        return line.ToString();
    }

    /// <summary>Appends <paramref name="text"/> with control characters as \n, \r, \t or \uXXXX.</summary>
    public static void AppendEscaped(StringBuilder line, string text)
    {
        ArgumentNullException.ThrowIfNull(line);
        ArgumentNullException.ThrowIfNull(text);
        foreach (char c in text)
        {
            if (!char.IsControl(c) && c is not '\u2028' and not '\u2029' and not '\u0085')
            {
                line.Append(c);
                continue;
            }

            line.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ => string.Create(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}"),
            });
        }
    }
}
