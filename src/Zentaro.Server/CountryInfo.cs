using System.Globalization;

namespace Zentaro.Server;

/// <summary>The country the geolocation reply names: a configured code, else the machine's region, else US.</summary>
internal sealed record CountryInfo(string Code, string Iso3, string Name, string Currency)
{
    public static CountryInfo Resolve(string? configuredCode)
    {
        if (!string.IsNullOrWhiteSpace(configuredCode))
        {
            var code = configuredCode.Trim().ToUpperInvariant();
            if (!IsTwoLetterCode(code))
            {
                throw new ArgumentException(
                    $"Geolocation country code '{configuredCode}' is not a two-letter code such as DE.", nameof(configuredCode));
            }

            // A valid-looking code the region data does not know is still served, named by itself.
            return TryFromRegion(() => new RegionInfo(code)) ?? new CountryInfo(code, "", code, "");
        }

        return TryFromRegion(() => RegionInfo.CurrentRegion) ?? TryFromRegion(() => new RegionInfo("US"))
            ?? new CountryInfo("US", "USA", "United States", "USD");
    }

    private static CountryInfo? TryFromRegion(Func<RegionInfo> region)
    {
        try
        {
            var info = region();
            var code = info.TwoLetterISORegionName.ToUpperInvariant();
            // The invariant culture reports the pseudo-region "IV", which is no country.
            if (!IsTwoLetterCode(code) || code == "IV")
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

    private static bool IsTwoLetterCode(string code) =>
        code.Length == 2 && char.IsAsciiLetterUpper(code[0]) && char.IsAsciiLetterUpper(code[1]);
}
