using Zentaro.Game.State;

namespace Zentaro.Game.Services;

/// <summary>
/// Copies a sorted leaderboard into the row buffers of <see cref="Data"/>, from which the leaderboard list shows its
/// rows.
/// </summary>
public static class ListCopy
{
    /// <summary>The most rows the buffers hold.</summary>
    public const int MaxRows = 100;

    /// <summary>
    /// For the first rows (at most <see cref="MaxRows"/>): rank k + 1 into <see cref="Data.Nums"/>, name into
    /// <see cref="Data.usrnm"/>, score as decimal text into <see cref="Data.scrval"/> and, when
    /// <paramref name="withCountryCodes"/> (the score display's copy), the short text into
    /// <see cref="Data.CntFlgLetterCode"/>. Elements past the list's end keep what they held.
    /// </summary>
    public static void Apply(IReadOnlyList<LeaderboardRow> rows, bool withCountryCodes)
    {
        ArgumentNullException.ThrowIfNull(rows);
        int count = Math.Min(Math.Min(rows.Count, MaxRows), Data.Nums.Length);
        for (int k = 0; k < count; k++)
        {
            LeaderboardRow row = rows[k];
            Data.Nums[k] = k + 1;
            Data.usrnm[k] = row.Name;
            Data.scrval[k] = row.ScoreText;
            if (withCountryCodes) Data.CntFlgLetterCode[k] = row.ShortText;
        }
    }
}
