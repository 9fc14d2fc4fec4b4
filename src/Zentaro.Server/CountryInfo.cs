using System.Collections.Concurrent;
using System.Globalization;

namespace Zentaro.Server;

/// <summary>A country as the geolocation reply names it.</summary>
internal sealed record CountryInfo(string Code, string Iso3, string Name, string Currency)
{
    private static readonly ConcurrentDictionary<string, CountryInfo> ByCode = new(StringComparer.Ordinal);

    /// <summary>The fallback country: a configured code, else the machine's region, else US.</summary>
    /// <exception cref="ServerSettingException">The configured code is not an assigned two-letter code.</exception>
    public static CountryInfo Resolve(string? configuredCode)
    {
        if (!string.IsNullOrWhiteSpace(configuredCode))
        {
            var code = configuredCode.Trim().ToUpperInvariant();
            if (!CountryCodes.IsAssigned(code))
            {
                throw new ServerSettingException("Geolocation:CountryCode",
                    $"'{configuredCode}' is not an assigned two-letter country code such as DE");
            }

            return ForCode(code);
        }

        return TryFromRegion(() => RegionInfo.CurrentRegion) ?? ForCode("US");
    }

    /// <summary>The country of an assigned code, named from the platform's region data where it has the code.</summary>
    public static CountryInfo ForCode(string code) =>
        ByCode.GetOrAdd(code, c => TryFromRegion(() => new RegionInfo(c)) is { } info && info.Code == c
            ? info
            : new CountryInfo(c, "", c, ""));

    private static CountryInfo? TryFromRegion(Func<RegionInfo> region)
    {
        try
        {
            var info = region();
            var code = info.TwoLetterISORegionName.ToUpperInvariant();
            // The invariant culture reports the pseudo-region "IV", which is no country.
            if (!CountryCodes.IsAssigned(code))
            {
                return null;
            }

            return new CountryInfo(code, info.ThreeLetterISORegionName.ToUpperInvariant(), info.EnglishName,
                info.ISOCurrencySymbol);
        }
        catch (ArgumentException)
        {
            return null;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
