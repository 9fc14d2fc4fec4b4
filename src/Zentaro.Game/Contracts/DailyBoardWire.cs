using System.Globalization;

using Zentaro.Game.Platform;
using Zentaro.Game.Replays;

namespace Zentaro.Game.Contracts;

/// <summary>The daily board's routes, as the server maps them and the client asks for them.</summary>
public static class DailyBoardRoutes
{
    /// <summary>POST with "?name=N&amp;country=CC&amp;score=S" and the replay file as the body (→
    /// <see cref="DailySubmitReply"/>, or 422 with the reason in plain text).</summary>
    public const string Submit = "/daily/{code}/{day}/scores";

    /// <summary>GET, optionally with "?country=CC": the day's best (<see cref="DailyTopReply"/>).</summary>
    public const string Top = "/daily/{day}/top";

    /// <summary>GET with "?name=N", optionally "&amp;country=CC": one player's place (<see cref="DailyRankReply"/>).</summary>
    public const string Rank = "/daily/{day}/rank";

    /// <summary>GET with "?name=N": the replay file of the player's best that day.</summary>
    public const string Replay = "/daily/{day}/replay";

    /// <summary><see cref="Submit"/> of one day's score.</summary>
    public static string SubmitOf(string accessCode, DateOnly day, string name, string? country, long score) =>
        string.Create(CultureInfo.InvariantCulture,
            $"/daily/{Uri.EscapeDataString(accessCode)}/{DailyRound.Format(day)}/scores?name={Uri.EscapeDataString(name)}&country={Uri.EscapeDataString(country ?? "")}&score={score}");

    /// <summary><see cref="Top"/> of one day, of one country when <paramref name="country"/> is given.</summary>
    public static string TopOf(DateOnly day, string? country) =>
        $"/daily/{DailyRound.Format(day)}/top" + (string.IsNullOrEmpty(country) ? "" : "?country=" + Uri.EscapeDataString(country));

    /// <summary><see cref="Replay"/> of one player's best of one day.</summary>
    public static string ReplayOf(DateOnly day, string name) => $"/daily/{DailyRound.Format(day)}/replay?name={Uri.EscapeDataString(name)}";
}

/// <summary>A daily score taken: the player's best that day, its place and how many players have a score.</summary>
public sealed record DailySubmitReply(long Best, int Rank, long Players);

/// <summary>A day's best rows, of every country (<paramref name="Country"/> null) or of one.</summary>
public sealed record DailyTopReply(string Date, string? Country, IReadOnlyList<DailyBoardRow> Rows);

/// <summary>One player's place on a day's board and how many players it is among.</summary>
public sealed record DailyRankReply(int Rank, long Score, long Players);
