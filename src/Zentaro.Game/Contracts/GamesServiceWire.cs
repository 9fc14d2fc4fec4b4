using Zentaro.Game.Platform;

namespace Zentaro.Game.Contracts;

/// <summary>The games service's routes, as the server maps them and the client asks for them.</summary>
public static class GamesServiceRoutes
{
    /// <summary>POST: register a player ({displayName} → 201 <see cref="RegisteredPlayer"/>); GET with
    /// "?ids=A,B": the players' profiles (<see cref="PlayersReply"/>).</summary>
    public const string Players = "/games/players";

    /// <summary>PUT with the bearer token and {displayName}: sign in and set the name (<see cref="UserProfile"/>).</summary>
    public const string Me = "/games/players/me";

    /// <summary>POST with the bearer token and <see cref="ScoreReport"/> (→ <see cref="BestScore"/>); GET with
    /// "?start=top&amp;count=N&amp;collection=public&amp;span=all-time": the top scores (<see cref="ScoresReply"/>).</summary>
    public const string Scores = "/games/leaderboards/{id}/scores";

    /// <summary><see cref="Scores"/> of one leaderboard.</summary>
    public static string ScoresOf(string leaderboardId) => "/games/leaderboards/" + Uri.EscapeDataString(leaderboardId) + "/scores";

    /// <summary><see cref="Players"/> asking for the profiles of <paramref name="ids"/>.</summary>
    public static string PlayersOf(IEnumerable<string> ids) => Players + "?ids=" + string.Join(",", ids.Select(Uri.EscapeDataString));
}

/// <summary>The body of a registration or a sign-in: the name the player shows.</summary>
public sealed record DisplayNameBody(string DisplayName);

/// <summary>A new player: the id, the name kept and the secret to sign in with from now on.</summary>
public sealed record RegisteredPlayer(string Id, string DisplayName, string Token);

/// <summary>A score reported to a leaderboard.</summary>
public sealed record ScoreReport(long Value);

/// <summary>The player's best on the leaderboard once a score is taken.</summary>
public sealed record BestScore(long Best);

/// <summary>A leaderboard's scores, best first.</summary>
public sealed record ScoresReply(IReadOnlyList<LeaderboardScore> Scores);

/// <summary>The profiles asked for that exist, in the order asked.</summary>
public sealed record PlayersReply(IReadOnlyList<UserProfile> Players);
