using System.Text.Json;

namespace Zentaro.Server;

/// <summary>Checks that text from outside is text before it reaches a store: PostgreSQL refuses a NUL and
/// neither engine can keep a lone surrogate as text, so such input is refused with a reason, not failed on.</summary>
internal static class TextRules
{
    /// <summary>True when every surrogate in <paramref name="text"/> is one half of a pair.</summary>
    public static bool IsWellFormed(ReadOnlySpan<char> text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (!char.IsSurrogate(c))
            {
                continue;
            }

            if (!char.IsHighSurrogate(c) || i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]))
            {
                return false;
            }

            i++;
        }

        return true;
    }

    /// <summary>Well-formed and free of control characters (NUL, line breaks, escapes).</summary>
    public static bool IsPlainText(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
        {
            if (char.IsControl(c))
            {
                return false;
            }
        }

        return IsWellFormed(text);
    }

    /// <summary>A JSON string's value; false when it is no string or holds what is not text (an escaped lone
    /// surrogate such as "\ud800", or raw bytes that are not UTF-8), which the reader refuses to decode.</summary>
    public static bool TryGetString(JsonElement element, out string value)
    {
        value = "";
        if (element.ValueKind != JsonValueKind.String)
        {
            return false;
        }

        try
        {
            value = element.GetString() ?? "";
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
