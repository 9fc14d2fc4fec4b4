using System.Text;
using System.Text.Encodings.Web;

namespace Zentaro.Server;

/// <summary>Serves POST "/json": an ip-geolocation style object written one key per line with four spaces of
/// indent, so that the value of a twelve-letter key such as "country_code" starts at character 21 of its line,
/// which is where the game's line reader takes it from.
/// The country is, in this order: the one a trusted proxy names in the country header, the one of the operator's
/// address-range table, the configured fallback.</summary>
internal sealed class GeolocationEndpoint(CountryInfo fallback, string? countryHeader, TrustedProxies proxies, IpRangeTable ranges)
{
    public const string Pattern = "/json";

    public async Task HandleAsync(HttpContext context)
    {
        var ip = context.Connection.RemoteIpAddress;
        if (ip is { IsIPv4MappedToIPv6: true })
        {
            ip = ip.MapToIPv4();
        }

        var code = FromHeader(context) ?? (ip is null ? null : await ranges.LookupAsync(ip, context.RequestAborted));
        var country = code is null ? fallback : CountryInfo.ForCode(code);
        context.Response.ContentType = "application/json; charset=utf-8";
        await context.Response.WriteAsync(Reply(ip?.ToString() ?? "127.0.0.1", country), context.RequestAborted);
    }

    private string? FromHeader(HttpContext context)
    {
        if (countryHeader is null || !proxies.Contains(PeerAddress.Of(context)))
        {
            return null;
        }

        var value = context.Request.Headers[countryHeader].ToString().Trim().ToUpperInvariant();
        return CountryCodes.IsAssigned(value) ? value : null;
    }

    /// <summary>The reply text. Keys must not repeat "country_name" or start another key with it, since the
    /// game shows the last such line; "country_code_iso3" after "country_code" is safe because it takes the first.</summary>
    internal static string Reply(string ip, CountryInfo country)
    {
        (string Key, string Value)[] fields =
        [
            ("ip", ip),
            ("city", ""),
            ("country_code", country.Code),
            ("country_code_iso3", country.Iso3),
            ("country_name", country.Name),
            ("currency", country.Currency),
        ];
        var text = new StringBuilder("{\n");
        for (var i = 0; i < fields.Length; i++)
        {
            // Relaxed escaping keeps names such as "Côte d’Ivoire" readable for a reader that does no JSON.
            text.Append("    \"").Append(fields[i].Key).Append("\": \"")
                .Append(JavaScriptEncoder.UnsafeRelaxedJsonEscaping.Encode(fields[i].Value)).Append('"')
                .Append(i < fields.Length - 1 ? ",\n" : "\n");
        }

        return text.Append('}').ToString();
    }
}
