using System.Globalization;
using System.Text.Json;
using Zentaro.Engine;

namespace Zentaro.Desktop.Services;

/// <summary>A loaded house ad: a title, a line of text, a colour and the address a click opens.</summary>
public sealed record HouseAd(string Title, string Text, Color Color, Uri Address)
{
    /// <summary>
    /// Reads the services' reply {title, text, color, address}. Anything else (not JSON, a missing field, a colour
    /// not "#RRGGBB", an address not http or https) is a <see cref="FormatException"/>.
    /// </summary>
    public static HouseAd Parse(ReadOnlySpan<byte> json)
    {
        try
        {
            using var document = JsonDocument.Parse(json.ToArray());
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the reply is not a JSON object");
            string title = Field(root, "title");
            string text = Field(root, "text");
            var color = ParseColor(Field(root, "color"));
            string address = Field(root, "address");
            if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                throw new FormatException("the address is not an http or https address");
            return new HouseAd(title, text, color, uri);
        }
        catch (JsonException e)
        {
            throw new FormatException("the reply is not valid JSON: " + e.Message, e);
        }
    }

    private static string Field(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw new FormatException($"the reply has no text field \"{name}\"");

    private static Color ParseColor(string text)
    {
        if (text.Length != 7 || text[0] != '#' || !uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint rgb))
            throw new FormatException($"the colour '{text}' is not of the form #RRGGBB");
        return new Color(((rgb >> 16) & 0xff) / 255f, ((rgb >> 8) & 0xff) / 255f, (rgb & 0xff) / 255f, 1);
    }
}
