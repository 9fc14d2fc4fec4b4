using System.Text;

namespace Zentaro.Fuzz;

/// <summary>One request to send: its bytes, whether its body stops part-way on purpose (the server is then
/// expected to give up on it with 408, or close), and whether it was a HEAD (an answer without a body).</summary>
internal sealed record FuzzRequest(byte[] Bytes, string Summary, bool Partial, bool Head);

/// <summary>
/// Makes requests from every route the services serve, each well-formed to begin with and then broken in zero to
/// three ways: a path or query value swapped for hostile text, another method, another content type or charset,
/// a body that is no JSON or no text, broken chunk framing, a body that stops part-way, stray headers.
/// </summary>
internal sealed class RequestMaker(string accessCode, int seed)
{
    private static readonly string[] Hostile =
    [
        "%ED%A0%80", "%00", "a%00b", "%FF%FE", "%C0%AF", "%", "%zz", "%2F..%2F..", "..", "|", "a|b", "%7C",
        "\u202Eevil", "%E2%80%AE", "+", "%20", new string('x', 3000), "9223372036854775807", "-1", "1e9", "0x10",
        "99999999999999999999", "NaN", "%F0%9F%98%80", "%0d%0aX-Injected:%201", "<script>", "'", "\"", "\\", "",
        "ZZ", "de", "2027-02-30", "0000-01-01", "9999-12-31",
    ];

    private static readonly string[] BodyTexts =
    [
        "{\"displayName\":\"\\ud800\"}", "{\"displayName\":\"a\\udc00b\"}", "{\"displayName\":\"\"}", "{\"value\":9223372036854775807}",
        "{\"value\":-5}", "{\"value\":1.5}", "{\"value\":\"7\"}", "{\"name\":\"\\u0000\"}", "{\"name\":\"ok\"}", "[1,2", "{", "null", "[]",
        "key=%00", "key=" + new string('k', 2100), new string('k', 2100) + "=v", "key=%ED%A0%80", "name=a%00b", "key=x&key=y",
        "--b\r\nContent-Disposition: form-data; name=\"key\"\r\n\r\nx\r\n--b--\r\n", new string('[', 5000), "Spam", "",
    ];

    private static readonly string[] ContentTypes =
    [
        "application/json", "text/plain", "application/x-www-form-urlencoded", "application/x-www-form-urlencoded; charset=utf-7",
        "application/x-www-form-urlencoded; charset=bogus", "multipart/form-data", "multipart/form-data; boundary=b",
        "multipart/form-data; boundary=", "application/json; charset=utf-16", "text/plain; charset=\"", ";;;", "application/octet-stream",
    ];

    private static readonly string[] Methods = ["GET", "POST", "PUT", "DELETE", "HEAD", "PATCH", "OPTIONS", "TRACE", "BREW"];

    private readonly Random _random = new(seed);

    private string[] Routes => _routes ??=
    [
        "GET /",
        "GET /?board=today&country=DE&name=~",
        "GET /?board=all&country=US",
        "GET /?board=games",
        $"GET /lb/{accessCode}/pipe",
        $"GET /lb/{accessCode}/add-pipe/~/5/60/DE",
        "GET /lb/wrong/pipe",
        "POST /json",
        "GET /tralvane/pelmonix/master/ZentaroVersion.txt",
        "PUT /diagnostics",
        "GET /remote-config",
        "POST /analytics/events",
        "GET /analytics/events",
        "GET /ads?unit=~",
        "GET /daily/2027-01-04/top?country=DE",
        "GET /daily/2027-01-04/rank?name=~&country=DE",
        "GET /daily/2027-01-04/replay?name=~",
        $"POST /daily/{accessCode}/2027-01-04/scores?name=~&country=DE&score=5",
        "POST /games/players",
        "PUT /games/players/me",
        "POST /games/leaderboards/CgkI8tK2xZ4OEAIQAQ/scores",
        "GET /games/leaderboards/CgkI8tK2xZ4OEAIQAQ/scores?start=top&count=10&collection=public&span=all-time",
        "GET /games/players?ids=~,~",
        "GET /flags/DE.png",
        "GET /page/page.css",
        "GET /operator/page",
        "POST /operator/page/sign-in",
        "POST /operator/page/remove",
        "DELETE /operator/leaderboard/~",
        "PUT /operator/blocked-names/~",
        "GET /health/ready",
    ];

    private string[]? _routes;

    public FuzzRequest Next()
    {
        var route = Routes[_random.Next(Routes.Length)];
        var space = route.IndexOf(' ', StringComparison.Ordinal);
        var method = route[..space];
        var target = route[(space + 1)..];
        var contentType = method is "GET" ? null : "application/json";
        var body = method is "GET" ? "" : BodyTexts[_random.Next(BodyTexts.Length)];
        var headers = new StringBuilder();
        var chunked = false;
        var partial = false;
        var rawBody = (byte[]?)null;
        var changes = new List<string>();

        for (var i = _random.Next(4); i > 0; i--)
        {
            switch (_random.Next(11))
            {
                case 0 or 1 or 2:
                    target = target.Replace("~", Escape(Pick(Hostile)), StringComparison.Ordinal);
                    target = ReplaceSegment(target, Pick(Hostile));
                    changes.Add("value");
                    break;
                case 3:
                    method = Pick(Methods);
                    changes.Add("method");
                    break;
                case 4:
                    contentType = Pick(ContentTypes);
                    changes.Add("type");
                    break;
                case 5:
                    body = Pick(BodyTexts);
                    contentType ??= "application/json";
                    changes.Add("body");
                    break;
                case 6:
                    rawBody = [.. "{\"displayName\":\""u8, 0xED, 0xA0, 0x80, 0xFF, .. "\"}"u8];
                    changes.Add("bytes");
                    break;
                case 7:
                    chunked = true;
                    changes.Add("chunked");
                    break;
                case 8:
                    headers.Append(Pick(["Origin: http://evil.example", "Origin: null", "Authorization: Bearer x", "Authorization: Bearer " + new string('t', 300),
                        "X-Forwarded-For: 1.2.3.4", "X-Country-Code: FR", "Cookie: zentaro-operator=1.2", "Expect: 100-continue", "Content-Encoding: gzip"])).Append("\r\n");
                    changes.Add("header");
                    break;
                case 9:
                    target += (target.Contains('?', StringComparison.Ordinal) ? "&" : "?") + Pick(["name=%00", "country=ZZZ", "ids=" + string.Join(',', Enumerable.Repeat("a", 150)), "count=-1", "name=a&name=b", "%=%"]);
                    changes.Add("query");
                    break;
                default:
                    // One in fifty of these leaves its body unfinished: each holds a connection until the server lets go.
                    partial = _random.Next(50) == 0;
                    changes.Add(partial ? "partial" : "none");
                    break;
            }
        }

        target = target.Replace("~", "Amy", StringComparison.Ordinal);
        var bodyBytes = rawBody ?? Encoding.UTF8.GetBytes(body);
        var head = new StringBuilder().Append(method).Append(' ').Append(target).Append(" HTTP/1.1\r\nHost: 127.0.0.1\r\n");
        if (contentType is not null) head.Append("Content-Type: ").Append(contentType).Append("\r\n");
        head.Append(headers);
        byte[] payload;
        if (chunked)
        {
            head.Append("Transfer-Encoding: chunked\r\n\r\n");
            var size = _random.Next(3) switch { 0 => "ffffffffffffffffff", 1 => "zz", _ => bodyBytes.Length.ToString("x", System.Globalization.CultureInfo.InvariantCulture) };
            payload = [.. Encoding.ASCII.GetBytes(size + "\r\n"), .. bodyBytes, .. "\r\n0\r\n\r\n"u8];
        }
        else
        {
            var declared = partial ? bodyBytes.Length + 100 : bodyBytes.Length;
            head.Append("Content-Length: ").Append(declared).Append("\r\n\r\n");
            payload = bodyBytes;
        }

        var summary = $"{method} {Shorten(target)} [{string.Join(',', changes)}]";
        return new FuzzRequest([.. Encoding.Latin1.GetBytes(head.ToString()), .. payload], summary, partial, method == "HEAD");
    }

    private string Pick(string[] items) => items[_random.Next(items.Length)];

    // Replaces one path segment after the first with hostile text (already written as it goes on the wire).
    private string ReplaceSegment(string target, string value)
    {
        var query = target.IndexOf('?', StringComparison.Ordinal);
        var path = query >= 0 ? target[..query] : target;
        var segments = path.Split('/');
        if (segments.Length > 2)
        {
            segments[1 + _random.Next(segments.Length - 1)] = Escape(value);
        }

        return string.Join('/', segments) + (query >= 0 ? target[query..] : "");
    }

    // A request line carries no raw space, line break or non-ASCII: those are escaped as a client would.
    private static string Escape(string value)
    {
        var text = new StringBuilder(value.Length);
        foreach (var b in Encoding.UTF8.GetBytes(value))
        {
            text.Append(b is > 0x20 and < 0x7F and not (byte)'#' and not (byte)'?' ? ((char)b).ToString() : $"%{b:X2}");
        }

        return text.ToString();
    }

    private static string Shorten(string text) => text.Length > 100 ? text[..100] + "..." : text;
}
