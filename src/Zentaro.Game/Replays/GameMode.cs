using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Zentaro.Game.Replays;

/// <summary>How a run picks its seed. The rules are the same in both.</summary>
public enum GameMode : byte
{
    /// <summary>A fresh random seed for every run.</summary>
    Classic = 0,

    /// <summary>The seed comes from the UTC date: every player of one day gets the same board and draws.</summary>
    Daily = 1,
}

/// <summary>The daily round's date and seed.</summary>
public static class DailyRound
{
    /// <summary>Today's date in UTC, the day a daily run belongs to.</summary>
    public static DateOnly TodayUtc => DateOnly.FromDateTime(DateTime.UtcNow);

    /// <summary>
    /// The seed of a day: the first four bytes of a SHA-256 of the date, so that it is the same on every machine
    /// and release (unlike <see cref="string.GetHashCode()"/>) and neighbouring days share nothing.
    /// </summary>
    public static int SeedOf(DateOnly date)
    {
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(Encoding.ASCII.GetBytes("Zentaro daily " + Format(date)), hash);
        return BitConverter.ToInt32(hash);
    }

    /// <summary>The date as YYYY-MM-DD.</summary>
    public static string Format(DateOnly date) => date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>Reads a YYYY-MM-DD date; false for anything else.</summary>
    public static bool TryParse(string? text, out DateOnly date) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out date);
}
