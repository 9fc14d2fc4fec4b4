using System.Globalization;
using Zentaro.Engine;
using Zentaro.Engine.Ui;
using Zentaro.Game.State;

namespace Zentaro.Game.Services;

/// <summary>
/// One row of the leaderboard list: each time the list places the row at a position it fills rank, name,
/// zero-padded score, background tint and country flag from the leaderboard buffers of <see cref="Data"/>.
/// Keeps no state between calls.
/// </summary>
public sealed class Item : Behaviour, IListRow
{
    /// <summary>Shows the score.</summary>
    public Text? uiText;

    /// <summary>Shows the player name.</summary>
    public Text? uiUserName;

    /// <summary>Shows the rank.</summary>
    public Text? uiRank;

    /// <summary>The row background, tinted from <see cref="colors"/>.</summary>
    public Image? uiBackground;

    /// <summary>The country flag.</summary>
    public Image? uiIcon;

    /// <summary>Background tints by row parity; fixed here, not a scene setting.</summary>
    public Color[] colors = [new(1f, 1f, 1f, 1f), new(1f, 1f, 1f, 1f)];

    /// <summary>Background of the row that holds the player's own name, so the player finds it at a glance.</summary>
    public static readonly Color OwnRowColor = new(1f, 0.9f, 0.55f, 1f);

    /// <summary>Shows list position <paramref name="count"/> (0-based, 0 to 99).</summary>
    public void UpdateItem(int count)
    {
        string? scoreText = Element(Data.scrval, count);
        // A score that does not parse shows as 0, like an absent one, rather than leaving the row half filled.
        int score = scoreText is not null && int.TryParse(scoreText, NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed)
            ? parsed
            : 0;
        if (uiText is not null) uiText.Value = FormatScore(score);

        if (uiBackground is not null) uiBackground.Color = colors[Math.Abs(count % colors.Length)];

        string? code = Element(Data.CntFlgLetterCode, count);
        Log.Info("Flag Name Is: " + code);
        if (code is not null)
        {
            // An empty code names no picture; a code without a picture shows none.
            if (uiIcon is not null) uiIcon.Picture = code.Length > 0 ? code : null;
        }
        else
        {
            if (uiIcon is not null) uiIcon.Picture = "US";
            Log.Info("Was bad Flag");
        }

        string? name = Element(Data.usrnm, count);
        if (uiUserName is not null) uiUserName.Value = name ?? "Loading Name";
        if (uiBackground is not null && name is not null && IsOwnName(name))
        {
            uiBackground.Color = OwnRowColor;
        }

        if (uiRank is not null) uiRank.Value = (count + 1).ToString(CultureInfo.InvariantCulture) + ".";
    }

    /// <summary>A score as the leaderboard rows show it: at least five digits, zero-padded (42 shows as 00042).</summary>
    public static string FormatScore(long score) => score.ToString("00000", CultureInfo.InvariantCulture);

    /// <summary>
    /// Whether a board's row of <paramref name="name"/> is the player's own: the services keep names cleaned, so the
    /// player's row carries the name as it is or its cleaned form.
    /// </summary>
    public static bool IsOwnName(string name) =>
        Data.LocalUserName is { Length: > 0 } own && (name == own || name == WebLeaderboardFormat.CleanName(own));

    private static string? Element(string?[] array, int index) =>
        (uint)index < (uint)array.Length ? array[index] : null;
}
