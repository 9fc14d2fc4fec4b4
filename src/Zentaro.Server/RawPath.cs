using System.Text;

namespace Zentaro.Server;

/// <summary>Splits and decodes the request target exactly as the client escaped it, so that "+" is a space,
/// "%xx" is a UTF-8 byte and an encoded "%2F" stays inside its segment.</summary>
internal static class RawPath
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The still-escaped path segments of a raw request target, without the leading empty one.</summary>
    public static string[] Segments(string rawTarget)
    {
        var path = rawTarget;
        var query = path.IndexOfAny(['?', '#']);
        if (query >= 0)
        {
            path = path[..query];
        }

        // Absolute-form targets ("http://host/lb/...") carry the path after the authority.
        if (!path.StartsWith('/'))
        {
            var scheme = path.IndexOf("://", StringComparison.Ordinal);
            var slash = scheme >= 0 ? path.IndexOf('/', scheme + 3) : -1;
            path = slash >= 0 ? path[slash..] : "/";
        }

        return path[1..].Split('/');
    }

    /// <summary>Decodes one segment; false when an escape is incomplete or the bytes are not valid UTF-8.</summary>
    public static bool TryDecode(string segment, out string value)
    {
        value = "";
        var bytes = new byte[segment.Length];
        var count = 0;
        for (var i = 0; i < segment.Length; i++)
        {
            var c = segment[i];
            if (c == '+')
            {
                bytes[count++] = (byte)' ';
            }
            else if (c == '%')
            {
                if (i + 2 >= segment.Length || !IsHex(segment[i + 1]) || !IsHex(segment[i + 2]))
                {
                    return false;
                }

                bytes[count++] = (byte)((HexValue(segment[i + 1]) << 4) | HexValue(segment[i + 2]));
                i += 2;
            }
            else if (c > 0x7F)
            {
                // Request targets are ASCII on the wire; anything else was not escaped by our client.
                return false;
            }
            else
            {
                bytes[count++] = (byte)c;
            }
        }

        try
        {
            value = StrictUtf8.GetString(bytes, 0, count);
            return true;
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
    }

    private static bool IsHex(char c) => char.IsAsciiHexDigit(c);

    private static int HexValue(char c) => c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10;
}
