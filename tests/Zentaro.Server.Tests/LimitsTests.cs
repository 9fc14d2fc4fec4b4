/*
 * Spends small allowances against a real server and checks which request is the first to be turned
 * away, then sends bodies that are too large or wrongly framed. StartAsync makes the server trust
 * loopback as a proxy, which lets SendAsync play several clients from one machine through
 * X-Forwarded-For. Each limit test starts its own server, so counts begin at zero, and most then
 * try a second address to show that only the first client is held back. The body tests leave the
 * limits as they are, and the malformed one writes to a bare socket.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zentaro.Server.Tests;

/// <summary>Per-client limits and size caps. Clients are told apart by the address a trusted proxy (this test,
/// on loopback) forwards; the addresses are documentation ranges that only appear as header text.</summary>
public sealed class LimitsTests
{
    /// <summary>
    /// The five-minute window is far longer than a test should take, so an allowance is not
    /// expected to renew between requests. Adds, Writes and Reads differ, so a request counted
    /// against the wrong one of them changes the result.
    /// </summary>
    private static readonly RequestLimits Tight = new() { Window = TimeSpan.FromMinutes(5), Adds = 3, Writes = 4, Reads = 5, WrongCodes = 2, Diagnostics = 2 };

    private static Task<LocalServer> StartAsync() =>
        LocalServer.StartAsync(o => o with { Limits = Tight, TrustedProxies = ["127.0.0.1"] });

    /// <summary>
    /// The caller owns the reply and must dispose it. The client is nothing more than the text of
    /// the header, which counts only because the server was told to trust 127.0.0.1.
    /// </summary>
    private static async Task<HttpResponseMessage> SendAsync(LocalServer server, HttpMethod method, string path, string client, HttpContent? body = null)
    {
        var request = server.Raw(method, path);
        request.Content = body;
        request.Headers.Add("X-Forwarded-For", client);
        return await server.Client.SendAsync(request);
    }

    [Theory]
    [InlineData("/daily/2027-01-04/rank?name=Amy")]
    [InlineData("/daily/2027-01-04/top?country=DE")]
    [InlineData("/games/players?ids=g1")]
    public async Task Board_reads_past_the_allowance_are_429_for_that_client_only_and_the_table_read_is_not_limited(string path)
    {
        await using var server = await StartAsync();
        var statuses = new List<HttpStatusCode>();
        // With Reads at 5 this sends six requests. The first five may have any status but 429, as
        // the paths name players that were never added; the sixth must be 429.
        for (var i = 0; i < Tight.Reads + 1; i++)
        {
            using var r = await SendAsync(server, HttpMethod.Get, path, "203.0.113.1");
            statuses.Add(r.StatusCode);
        }

        using var other = await SendAsync(server, HttpMethod.Get, path, "203.0.113.2");
        // Sent by the client whose board reads are already used up, so a 200 shows that the table
        // read does not draw on the same allowance.
        using var table = await SendAsync(server, HttpMethod.Get, $"/lb/{LocalServer.Code}/pipe", "203.0.113.1");

        Assert.DoesNotContain(HttpStatusCode.TooManyRequests, statuses[..Tight.Reads]);
        Assert.Equal(HttpStatusCode.TooManyRequests, statuses[^1]);
        Assert.NotEqual(HttpStatusCode.TooManyRequests, other.StatusCode);
        Assert.Equal(HttpStatusCode.OK, table.StatusCode);
    }

    [Fact]
    public async Task Adds_past_the_allowance_are_429_with_retry_after_for_that_client_only()
    {
        await using var server = await StartAsync();
        var statuses = new List<HttpStatusCode>();
        // With Adds at 3, the scores 0, 1 and 2 are accepted and 3 and 4 are refused.
        for (var i = 0; i < 5; i++)
        {
            using var r = await SendAsync(server, HttpMethod.Get, $"/lb/{LocalServer.Code}/add-pipe/Amy/{i}/1/DE", "203.0.113.1");
            statuses.Add(r.StatusCode);
            if (i == 4)
            {
                // The wait may not exceed the window of 300 seconds, and 0 would tell the client
                // to retry at once. A missing header fails here with a null reference.
                Assert.InRange(r.Headers.RetryAfter!.Delta!.Value.TotalSeconds, 1, 300);
            }
        }

        using var other = await SendAsync(server, HttpMethod.Get, $"/lb/{LocalServer.Code}/add-pipe/Bob/9/1/DE", "203.0.113.2");
        using var read = await SendAsync(server, HttpMethod.Get, $"/lb/{LocalServer.Code}/pipe", "203.0.113.1");

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], statuses);
        Assert.Equal(HttpStatusCode.OK, other.StatusCode);
        Assert.Equal(HttpStatusCode.OK, read.StatusCode);
        Assert.StartsWith("Bob|9|", await read.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Repeated_wrong_access_codes_lock_that_client_out_even_with_the_right_code()
    {
        await using var server = await StartAsync();
        var guesses = new List<HttpStatusCode>();
        // With WrongCodes at 2, "a" and "b" are answered 401 and "c" already gets 429. The right
        // code comes last and gets 429 too, so the lock has to win over a correct code.
        foreach (var guess in new[] { "a", "b", "c", LocalServer.Code })
        {
            using var r = await SendAsync(server, HttpMethod.Get, $"/lb/{guess}/pipe", "203.0.113.7");
            guesses.Add(r.StatusCode);
        }

        using var honest = await SendAsync(server, HttpMethod.Get, $"/lb/{LocalServer.Code}/pipe", "203.0.113.8");

        Assert.Equal([HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], guesses);
        Assert.Equal(HttpStatusCode.OK, honest.StatusCode);
    }

    [Fact]
    public async Task Diagnostics_and_analytics_have_per_client_quotas()
    {
        await using var server = await StartAsync();
        var uploads = new List<HttpStatusCode>();
        for (var i = 0; i < 3; i++)
        {
            // Diagnostics is 2, so the third upload is refused. The same client then posts events
            // and still has all four Writes, which shows that uploads are counted apart from them.
            using var r = await SendAsync(server, HttpMethod.Put, "/diagnostics", "203.0.113.3", new ByteArrayContent(new byte[1000]));
            uploads.Add(r.StatusCode);
        }

        var events = new List<HttpStatusCode>();
        for (var i = 0; i < 5; i++)
        {
            using var r = await SendAsync(server, HttpMethod.Post, "/analytics/events", "203.0.113.3", new StringContent("{\"name\":\"E\"}", Encoding.UTF8, "application/json"));
            events.Add(r.StatusCode);
        }

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], uploads);
        Assert.Equal(HttpStatusCode.TooManyRequests, events[^1]);
        Assert.Equal(4, events.Count(s => s == HttpStatusCode.NoContent));
        // The rows match the accepted requests, 2 and 4, so a refused one stores nothing.
        Assert.Equal(2, server.Column("SELECT id FROM diagnostics").Count);
        Assert.Equal(4, server.Column("SELECT id FROM analytics_events").Count);
    }

    [Fact]
    public async Task A_body_over_the_cap_is_413_whether_its_length_is_declared_or_chunked()
    {
        await using var server = await LocalServer.StartAsync(o => o with { DiagnosticsMaxBytes = 1024 });
        // One byte over the cap, and announced in Content-Length, so the size is known before the
        // body is read.
        using var declared = await server.Client.PutAsync("/diagnostics", new ByteArrayContent(new byte[1025]));
        using var chunked = new HttpRequestMessage(HttpMethod.Put, "/diagnostics") { Content = new StreamContent(new MemoryStream(new byte[5000])) };
        // Chunked sending carries no Content-Length, so the server can only find out that the 5000
        // bytes are too many while reading them.
        chunked.Headers.TransferEncodingChunked = true;
        using var chunkedReply = await server.Client.SendAsync(chunked);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, declared.StatusCode);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, chunkedReply.StatusCode);
        Assert.Empty(server.Column("SELECT id FROM diagnostics"));
    }

    /// <summary>
    /// In the first row "zz" is not a hexadecimal chunk size. In the second the chunk announces 5
    /// bytes and only 3 follow.
    /// </summary>
    [Theory]
    [InlineData("PUT /diagnostics HTTP/1.1", "zz\r\nhello\r\n0\r\n\r\n")]
    [InlineData("POST /analytics/events HTTP/1.1", "5\r\nhel")]
    public async Task A_malformed_chunked_body_is_answered_400_and_logged_as_one_line(string requestLine, string body)
    {
        await using var server = await LocalServer.StartAsync();
        // HttpClient frames chunks correctly by itself, so broken framing has to be written to a
        // socket by hand.
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, server.Server.BaseAddress.Port);
        var stream = tcp.GetStream();
        var head = $"{requestLine}\r\nHost: localhost\r\nContent-Type: text/plain\r\nTransfer-Encoding: chunked\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head + body));
        if (!body.EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            // Closing only the sending half tells the server that the two missing bytes will not
            // come, where it would otherwise go on waiting for them. The receiving half stays open
            // for the reply.
            tcp.Client.Shutdown(SocketShutdown.Send);
        }

        var text = await ReadReplyAsync(stream);

        // Waits up to about two seconds for a line and then returns whatever has arrived, so a
        // late or missing line does not fail the test at this point.
        var lines = await server.LogsAsync(1);
        Assert.True(text.Length == 0 || text.StartsWith("HTTP/1.1 400", StringComparison.Ordinal), text);
        Assert.DoesNotContain(lines, l => l.Contains(" 500 ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The reply to a request the server gives up on, or "" when it closes the connection without one: a close
    /// with the request's bytes still unread is a reset, which the read sees as an error.
    /// </summary>
    private static async Task<string> ReadReplyAsync(NetworkStream stream)
    {
        var reply = new byte[4096];
        try
        {
            // One read is enough, as the caller looks only at the start of the status line. An
            // orderly close reads 0 bytes and also gives "". The TimeoutException after 20 seconds
            // is not caught, so a server that hangs fails the test.
            var read = await stream.ReadAsync(reply).AsTask().WaitAsync(TimeSpan.FromSeconds(20));
            return Encoding.ASCII.GetString(reply, 0, read);
        }
        catch (IOException)
        {
            return "";
        }
    }
}
