using System.Security.Cryptography;
using System.Text;
using Zentaro.Game.Platform;
using Zentaro.Server.Storage;

namespace Zentaro.Server;

/// <summary>
/// The games service's own tables: players (id, display name, and the hash of the secret they sign in with) and
/// the best score of each player on each leaderboard. The secret itself is never stored. A board's top scores and
/// the profiles asked for are copied in this instance for <c>copyLifetime</c> (a report or a new name through
/// this instance renews them at once), and answer from the last copy while the database is away.
/// </summary>
internal sealed class GamesServiceStore
{
    // Boards times counts, and lists of ids asked for: more than are asked for in a copy's lifetime.
    private const int CopiesHeld = 1_000;

    private readonly ServiceDatabase _database;
    private readonly ShortLivedCopies<(string Board, int Count), IReadOnlyList<LeaderboardScore>> _tops;
    private readonly ShortLivedCopies<string, IReadOnlyDictionary<string, UserProfile>> _profiles;

    public GamesServiceStore(ServiceDatabase database, DatabaseWatch watch, TimeProvider clock, TimeSpan copyLifetime)
    {
        _database = database;
        _tops = new((key, ct) => ReadTopAsync(key.Board, key.Count, ct), copyLifetime, TimeSpan.Zero, CopiesHeld, watch, clock);
        _profiles = new((ids, ct) => ReadPlayersAsync(ids.Split(','), ct), copyLifetime, TimeSpan.Zero, CopiesHeld, watch, clock);
    }

    public static readonly SchemaModule Schema = new("games_service",
    [
        new SchemaStep(1,
            Sqlite: """
                CREATE TABLE IF NOT EXISTS games_players (
                    id           TEXT NOT NULL PRIMARY KEY,
                    token_hash   TEXT NOT NULL UNIQUE,
                    display_name TEXT NOT NULL,
                    created_at   TEXT NOT NULL
                );
                CREATE TABLE IF NOT EXISTS games_scores (
                    leaderboard_id TEXT    NOT NULL,
                    player_id      TEXT    NOT NULL,
                    value          INTEGER NOT NULL,
                    date           TEXT    NOT NULL,
                    PRIMARY KEY (leaderboard_id, player_id)
                );
                CREATE INDEX IF NOT EXISTS games_scores_top ON games_scores (leaderboard_id, value DESC, player_id);
                """,
            Postgres: """
                CREATE TABLE IF NOT EXISTS games_players (
                    id           TEXT COLLATE "C" NOT NULL PRIMARY KEY,
                    token_hash   TEXT NOT NULL UNIQUE,
                    display_name TEXT NOT NULL,
                    created_at   TEXT NOT NULL
                );
                CREATE TABLE IF NOT EXISTS games_scores (
                    leaderboard_id TEXT COLLATE "C" NOT NULL,
                    player_id      TEXT COLLATE "C" NOT NULL,
                    value          BIGINT NOT NULL,
                    date           TEXT   NOT NULL,
                    PRIMARY KEY (leaderboard_id, player_id)
                );
                CREATE INDEX IF NOT EXISTS games_scores_top ON games_scores (leaderboard_id, value DESC, player_id);
                """),
    ]);

    /// <summary>Makes a player with a fresh id and secret; returns both (the secret only this once).</summary>
    public async Task<(UserProfile Player, string Token)> RegisterAsync(string displayName, CancellationToken ct)
    {
        string id = "g" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(10));
        string token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        await using var connection = await _database.OpenAsync(ct);
        await using var command = connection.Command("""
            INSERT INTO games_players (id, token_hash, display_name, created_at) VALUES (@id, @hash, @name, @at);
            """, ("id", id), ("hash", Hash(token)), ("name", displayName), ("at", DbCommands.Now()));
        await command.ExecuteNonQueryAsync(ct);
        _profiles.Invalidate(_ => true);
        return (new UserProfile(id, displayName), token);
    }

    /// <summary>The player whose secret this is, with the display name set to <paramref name="displayName"/>
    /// when one is given; null for an unknown secret.</summary>
    public async Task<UserProfile?> SignInAsync(string token, string? displayName, CancellationToken ct)
    {
        await using var connection = await _database.OpenAsync(ct);
        await using var command = displayName is null
            ? connection.Command("SELECT id, display_name FROM games_players WHERE token_hash = @hash;", ("hash", Hash(token)))
            : connection.Command("""
                UPDATE games_players SET display_name = @name WHERE token_hash = @hash RETURNING id, display_name;
                """, ("hash", Hash(token)), ("name", displayName));
        await using var reader = await command.ExecuteReaderAsync(ct);
        if (!await reader.ReadAsync(ct)) return null;
        if (displayName is not null) _profiles.Invalidate(_ => true);
        return new UserProfile(reader.GetString(0), reader.GetString(1));
    }

    /// <summary>Keeps <paramref name="value"/> as the player's score on the leaderboard when it beats the one
    /// kept (one statement, so reports from several instances at once never lose the better one); returns the
    /// player's best.</summary>
    public async Task<long> ReportAsync(string leaderboardId, string playerId, long value, CancellationToken ct)
    {
        await using var connection = await _database.OpenAsync(ct);
        await using (var command = connection.Command("""
            INSERT INTO games_scores (leaderboard_id, player_id, value, date) VALUES (@board, @player, @value, @date)
            ON CONFLICT (leaderboard_id, player_id) DO UPDATE SET value = excluded.value, date = excluded.date
            WHERE excluded.value > games_scores.value;
            """, ("board", leaderboardId), ("player", playerId), ("value", value), ("date", DbCommands.Now())))
        {
            await command.ExecuteNonQueryAsync(ct);
        }

        _tops.Invalidate(key => key.Board == leaderboardId);
        await using var best = connection.Command(
            "SELECT value FROM games_scores WHERE leaderboard_id = @board AND player_id = @player;",
            ("board", leaderboardId), ("player", playerId));
        return Convert.ToInt64(await best.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The best <paramref name="count"/> scores of a leaderboard, ranked 1, 2, 3, ... (equal values by id).</summary>
    public async Task<IReadOnlyList<LeaderboardScore>> TopAsync(string leaderboardId, int count, CancellationToken ct) =>
        (await _tops.GetAsync((leaderboardId, count), ct)).Value;

    private async Task<IReadOnlyList<LeaderboardScore>> ReadTopAsync(string leaderboardId, int count, CancellationToken ct)
    {
        await using var connection = await _database.OpenAsync(ct);
        await using var command = connection.Command("""
            SELECT player_id, value FROM games_scores WHERE leaderboard_id = @board
            ORDER BY value DESC, player_id LIMIT @count;
            """, ("board", leaderboardId), ("count", count));
        await using var reader = await command.ExecuteReaderAsync(ct);
        var scores = new List<LeaderboardScore>(count);
        while (await reader.ReadAsync(ct)) scores.Add(new LeaderboardScore(reader.GetString(0), scores.Count + 1, reader.GetInt64(1)));
        return scores;
    }

    /// <summary>The players among <paramref name="ids"/> (none with a comma) that exist, in no particular order.</summary>
    public async Task<IReadOnlyDictionary<string, UserProfile>> PlayersAsync(IReadOnlyCollection<string> ids, CancellationToken ct) =>
        ids.Count == 0
            ? new Dictionary<string, UserProfile>(StringComparer.Ordinal)
            : (await _profiles.GetAsync(string.Join(',', ids.Order(StringComparer.Ordinal)), ct)).Value;

    private async Task<IReadOnlyDictionary<string, UserProfile>> ReadPlayersAsync(IReadOnlyCollection<string> ids, CancellationToken ct)
    {
        var found = new Dictionary<string, UserProfile>(StringComparer.Ordinal);
        if (ids.Count == 0) return found;
        await using var connection = await _database.OpenAsync(ct);
        // One parameter per id: the ids never become part of the text.
        var names = ids.Select((_, i) => "@id" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        await using var command = connection.Command(
            $"SELECT id, display_name FROM games_players WHERE id IN ({string.Join(", ", names)});",
            [.. ids.Select((id, i) => (names[i][1..], (object?)id))]);
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct)) found[reader.GetString(0)] = new UserProfile(reader.GetString(0), reader.GetString(1));
        return found;
    }

    private static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}
