using System.Globalization;
using System.Text.Json;
using Zentaro.Engine;
using Zentaro.Game.Contracts;

namespace Zentaro.Desktop.Services;

/// <summary>A loaded house ad: a title, a line of text, a colour and the address a click opens.</summary>
public sealed record HouseAd(string Title, string Text, Color Color, Uri Address)
{
    /// <summary>
    /// Reads the services' reply (<see cref="HouseAdContent"/>); an address that is a path ("/...") is on
    /// <paramref name="service"/>'s host. Anything else (not JSON, a missing field, a colour not "#RRGGBB", an
    /// address not http or https) is a <see cref="FormatException"/>.
    /// </summary>
    public static HouseAd Parse(ReadOnlySpan<byte> json, Uri service)
    {
        ArgumentNullException.ThrowIfNull(service);
        try
        {
            var ad = ServiceJsonContext.Read(json, ServiceJsonContext.Default.HouseAdContent);
            var color = ParseColor(ad.Color);
            string address = ad.Address.StartsWith('/') && !ad.Address.StartsWith("//", StringComparison.Ordinal)
                ? Game.Platform.ServiceAddress.Combine(service, ad.Address).AbsoluteUri
                : ad.Address;
            if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                throw new FormatException("the address is not an http or https address");
            return new HouseAd(ad.Title, ad.Text, color, uri);
        }
        catch (JsonException e)
        {
            throw new FormatException("the reply is not a house ad: " + e.Message, e);
        }
    }

    private static Color ParseColor(string text)
    {
        if (text.Length != 7 || text[0] != '#' || !uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint rgb))
            throw new FormatException($"the colour '{text}' is not of the form #RRGGBB");
        return new Color(((rgb >> 16) & 0xff) / 255f, ((rgb >> 8) & 0xff) / 255f, (rgb & 0xff) / 255f, 1);
    }
}
