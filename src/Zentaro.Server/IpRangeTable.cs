using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Zentaro.Server.Storage;

namespace Zentaro.Server;

/// <summary>
/// The operator's table of address ranges and their countries, for geolocation without a proxy that names the
/// country. Addresses are kept as 16 bytes (IPv4 as IPv4-mapped IPv6), big-endian, so that byte order is address
/// order in both engines and one index on the first address finds the range.
/// </summary>
internal sealed class IpRangeTable(ServiceDatabase database)
{
    public static readonly SchemaModule Schema = new("geolocation",
    [
        new SchemaStep(1,
            Sqlite: """
                CREATE TABLE IF NOT EXISTS ip_ranges (
                    first_ip     BLOB NOT NULL PRIMARY KEY,
                    last_ip      BLOB NOT NULL,
                    country_code TEXT NOT NULL
                );
                """,
            Postgres: """
                CREATE TABLE IF NOT EXISTS ip_ranges (
                    first_ip     BYTEA NOT NULL PRIMARY KEY,
                    last_ip      BYTEA NOT NULL,
                    country_code TEXT  NOT NULL
                );
                """),
    ]);

    /// <summary>The country code of the range holding <paramref name="address"/>, or null.</summary>
    public async Task<string?> LookupAsync(IPAddress address, CancellationToken ct)
    {
        var key = Key(address);
        await using var connection = await database.OpenAsync(ct);
        await using var command = connection.Command("""
            SELECT last_ip, country_code FROM ip_ranges WHERE first_ip <= @ip ORDER BY first_ip DESC LIMIT 1;
            """, ("ip", key));
        await using var reader = await command.ExecuteReaderAsync(ct);
        if (!await reader.ReadAsync(ct))
        {
            return null;
        }

        var last = (byte[])reader.GetValue(0);
        return last.AsSpan().SequenceCompareTo(key) >= 0 ? reader.GetString(1) : null;
    }

    /// <summary>Replaces the whole table with the ranges of a CSV text, one "first,last,CC" a line ("#" starts a
    /// comment). Nothing is replaced when any line is wrong.</summary>
    /// <returns>The number of ranges loaded, or the first error as "line N: reason".</returns>
    public async Task<(int Count, string? Error)> ReplaceAsync(string csv, CancellationToken ct)
    {
        var ranges = new List<(byte[] First, byte[] Last, string Code)>();
        var number = 0;
        foreach (var rawLine in csv.Split('\n'))
        {
            number++;
            var line = rawLine.Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            var fields = line.Split(',');
            if (fields.Length != 3)
            {
                return (0, $"line {number}: expected first,last,country");
            }

            if (!IPAddress.TryParse(fields[0].Trim(), out var first) || !IPAddress.TryParse(fields[1].Trim(), out var last)
                || first.AddressFamily != last.AddressFamily)
            {
                return (0, $"line {number}: the first and last addresses must be IP addresses of one family");
            }

            var code = fields[2].Trim().ToUpperInvariant();
            if (!CountryCodes.IsAssigned(code))
            {
                return (0, $"line {number}: '{fields[2].Trim()}' is not an assigned country code");
            }

            var (firstKey, lastKey) = (Key(first), Key(last));
            if (firstKey.AsSpan().SequenceCompareTo(lastKey) > 0)
            {
                return (0, $"line {number}: the first address is after the last");
            }

            ranges.Add((firstKey, lastKey, code));
        }

        ranges.Sort((a, b) => a.First.AsSpan().SequenceCompareTo(b.First));
        for (var i = 1; i < ranges.Count; i++)
        {
            if (ranges[i].First.AsSpan().SequenceCompareTo(ranges[i - 1].Last) <= 0)
            {
                return (0, string.Create(CultureInfo.InvariantCulture, $"ranges overlap at {new IPAddress(ranges[i].First)}"));
            }
        }

        await using var connection = await database.OpenAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        await using (var clear = connection.Command("DELETE FROM ip_ranges;"))
        {
            clear.Transaction = transaction;
            await clear.ExecuteNonQueryAsync(ct);
        }

        foreach (var (first, last, code) in ranges)
        {
            await using var insert = connection.Command(
                "INSERT INTO ip_ranges (first_ip, last_ip, country_code) VALUES (@first, @last, @code);",
                ("first", first), ("last", last), ("code", code));
            insert.Transaction = transaction;
            await insert.ExecuteNonQueryAsync(ct);
        }

        await transaction.CommitAsync(ct);
        return (ranges.Count, null);
    }

    private static byte[] Key(IPAddress address) =>
        (address.AddressFamily == AddressFamily.InterNetwork ? address.MapToIPv6() : address).GetAddressBytes();
}
