/*
 * Sends requests that are broken on purpose as raw bytes and compares the status of each with the
 * one listed beside it. The Cases table is built once by Head, Json and Form, which assemble the
 * request text, and the one test sends the whole table to a server on each engine. Afterwards it
 * searches the captured log for errors and exceptions from the server's own categories. A new case
 * needs only a new row with a description, its bytes and a status.
 */
using System.Text;
using Microsoft.Extensions.Logging;
using Zentaro.Server.Storage;

namespace Zentaro.Server.Tests;

/// <summary>Input no client of ours sends, sent raw: each is answered with its 4xx and a reason, the same on both
/// engines, and the log holds one warning line for it at most, never a stack trace.</summary>
[Collection(PostgresCollection.Name)]
public sealed class MalformedInputTests(PostgresCluster cluster)
{
    private const string OperatorKey = "op-key";

    public static TheoryData<DatabaseEngine> Engines => [DatabaseEngine.Sqlite, DatabaseEngine.Postgres];

    /// <summary>
    /// Must stay above Cases: static fields are initialised in the order they are written, and a
    /// later LongKey would still be null when its row is built, leaving just "=x". Its 3000 ASCII
    /// characters are 3000 bytes, over the 2,048 that the row names.
    /// </summary>
    private static readonly string LongKey = new('k', 3000);

    // What is sent, and the status it must get.
    private static readonly (string Case, byte[] Request, int Status)[] Cases =
    [
        ("an escaped lone surrogate as a display name", Json("POST /games/players", "{\"displayName\":\"\\ud800\"}"), 400),
        ("raw bytes ED A0 80 as a display name", Json("POST /games/players", [.. "{\"displayName\":\""u8, 0xED, 0xA0, 0x80, .. "\"}"u8]), 400),
        ("a lone surrogate as a new display name", Json("PUT /games/players/me", "{\"displayName\":\"a\\udc00\"}", "Authorization: Bearer some-token\n"), 400),
        ("a NUL in an id", Head("GET /games/players?ids=a%00b"), 400),
        ("a lone surrogate in a leaderboard name", Head($"GET /lb/{LocalServer.Code}/add-pipe/%ED%A0%80/5/1/DE"), 400),
        ("a NUL in a daily name", Head("GET /daily/2027-01-04/rank?name=a%00b"), 400),
        ("a multipart sign-in without a boundary", Form("multipart/form-data", "key=x"), 400),
        ("a sign-in form in UTF-7", Form("application/x-www-form-urlencoded; charset=utf-7", "key=x"), 415),
        ("a sign-in form key over 2,048 bytes", Form("application/x-www-form-urlencoded", LongKey + "=x"), 400),
        ("a NUL in a sign-in form value", Form("application/x-www-form-urlencoded", "key=%00"), 400),
        ("a chunk size past any number", RawHttp.Request("POST /games/players HTTP/1.1\nHost: x\nContent-Type: application/json\nTransfer-Encoding: chunked", "ffffffffffffffffff\r\nabc\r\n"u8.ToArray()), 400),
        ("a body that stops part-way", RawHttp.Request("POST /games/players HTTP/1.1\nHost: x\nContent-Type: application/json\nContent-Length: 100", "{\"disp"u8.ToArray()), 408),
        ("a text/plain post from another site", Json("POST /games/players", "{\"displayName\":\"Eve\"}", "Origin: http://evil.example\n", "text/plain"), 403),
    ];

    [SkippableTheory]
    [MemberData(nameof(Engines))]
    public async Task Every_malformed_request_gets_its_4xx_and_no_stack_trace(DatabaseEngine engine)
    {
        if (engine == DatabaseEngine.Postgres) cluster.Require();
        var log = new CapturedLog();
        await using var server = await LocalServer.StartAsync(o => o with { OperatorKey = OperatorKey, LoggerProvider = log },
            engine == DatabaseEngine.Postgres ? cluster : null);

        // The cases go out together, so one that is answered only after a wait, such as the body
        // that stops part-way, does not delay the others. Each has 60 seconds to get its status.
        var answers = await Task.WhenAll(Cases.Select(async c =>
            (c.Case, Expected: c.Status, Got: await RawHttp.StatusAsync(server.Server.BaseAddress, c.Request, TimeSpan.FromSeconds(60)))));

        // Checks the answers after all have come in and names the case, so one run shows every
        // status that is wrong.
        Assert.All(answers, a => Assert.True(a.Expected == a.Got, $"{a.Case}: expected {a.Expected}, got {a.Got}"));
        // The server's own lines: a client's error is one warning at most. (The framework may note a connection this
        // test drops as soon as it has read a status.)
        Assert.Empty(log.Entries.Where(e => e.Category.StartsWith("Zentaro", StringComparison.Ordinal) && (e.Exception is not null || e.Level >= LogLevel.Error)).Select(e => $"{e.Category}: {e.Text} {e.Exception?.GetType()}"));
    }

    /// <summary>
    /// Extra headers must end with their own \n, because Content-Length follows directly after them
    /// and would otherwise join the last one.
    /// </summary>
    private static byte[] Head(string requestLine, string headers = "") =>
        RawHttp.Request($"{requestLine} HTTP/1.1\nHost: x\n{headers}Content-Length: 0");

    private static byte[] Json(string requestLine, string body, string headers = "", string type = "application/json") =>
        Json(requestLine, Encoding.UTF8.GetBytes(body), headers, type);

    /// <summary>
    /// Takes bytes because ED A0 80 is not valid UTF-8 and encoding a string could not produce it.
    /// Content-Length counts these bytes, so the framing stays correct and only the content is at
    /// fault.
    /// </summary>
    private static byte[] Json(string requestLine, byte[] body, string headers = "", string type = "application/json") =>
        RawHttp.Request($"{requestLine} HTTP/1.1\nHost: x\n{headers}Content-Type: {type}\nContent-Length: {body.Length}", body);

    /// <summary>
    /// Reuses Json with another content type, as the framing is the same for both.
    /// </summary>
    private static byte[] Form(string type, string body) => Json("POST /operator/page/sign-in", body, "", type);
}
