/*
 * Listens on a loopback port, parses each request just far enough to record it, and writes back
 * the bytes its handler returns. The constructor starts the accept loop, which hands each
 * connection to its own unawaited task, so requests can overlap. ProxyTo builds a server whose
 * handler passes the request on to another one. A single cancellation source ends the loop and the
 * connections held open, and disposal triggers it.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zentaro.Desktop.Tests.Online;

/// <summary>A request as it reached <see cref="LoopbackHttp"/>: the raw request target, unchanged.</summary>
public sealed record RecordedRequest(string Method, string Target, IReadOnlyDictionary<string, string> Headers, byte[] Body);

/// <summary>
/// A tiny HTTP/1.1 server on a loopback port that records every request and answers with whatever raw bytes the
/// handler returns (null: hold the connection open and never answer). One request per connection.
/// </summary>
public sealed class LoopbackHttp : IAsyncDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which is known only once the listener has started.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<RecordedRequest, Task<byte[]?>> _handler;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public LoopbackHttp(Func<RecordedRequest, Task<byte[]?>> handler)
    {
        _handler = handler;
        _listener.Start();
        // Runs on this thread up to its first wait, so the handler must be set and the listener
        // started before it.
        _loop = AcceptLoopAsync();
    }

    public Uri BaseAddress => new($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/");

    /// <summary>
    /// Filled from several connection tasks while a test reads it, hence the concurrent queue.
    /// </summary>
    public ConcurrentQueue<RecordedRequest> Requests { get; } = new();

    /// <summary>A complete response with a body.</summary>
    public static byte[] Response(int status, byte[] body, string contentType = "text/plain")
    {
        string head = $"HTTP/1.1 {status} X\r\nContent-Type: {contentType}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
        return [.. Encoding.ASCII.GetBytes(head), .. body];
    }

    public static byte[] Response(int status, string body, string contentType = "text/plain") =>
        Response(status, Encoding.UTF8.GetBytes(body), contentType);

    /// <summary>A server that forwards every request to <paramref name="target"/> and records it on the way.</summary>
    public static LoopbackHttp ProxyTo(Uri target)
    {
        var client = new HttpClient { BaseAddress = target };
        return new LoopbackHttp(async r =>
        {
            // Without its leading slash the target is resolved against the base address: "/lb/x"
            // becomes "lb/x". The recorded request keeps the slash.
            using var request = new HttpRequestMessage(new HttpMethod(r.Method), r.Target.TrimStart('/'));
            if (r.Headers.TryGetValue("authorization", out var authorization)) request.Headers.TryAddWithoutValidation("Authorization", authorization);
            // POST and PUT get a content object even when the body is empty; a GET without a body
            // gets none.
            if (r.Body.Length > 0 || r.Method is "POST" or "PUT")
            {
                request.Content = new ByteArrayContent(r.Body);
                // Set only when the client sent one, so a request without a content type is passed
                // on without it.
                if (r.Headers.TryGetValue("content-type", out var type)) request.Content.Headers.TryAddWithoutValidation("Content-Type", type);
            }

            using var reply = await client.SendAsync(request);
            return Response((int)reply.StatusCode, await reply.Content.ReadAsByteArrayAsync(),
                reply.Content.Headers.ContentType?.ToString() ?? "text/plain");
        });
    }

    public async ValueTask DisposeAsync()
    {
        // Cancelling comes first because it ends both the waiting accept and the held connections.
        // The loop then finishes by throwing, which the catch below expects.
        await _stop.CancelAsync();
        _listener.Stop();
        try
        {
            await _loop;
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }

        _stop.Dispose();
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            var socket = await _listener.AcceptTcpClientAsync(_stop.Token);
            // Not awaited, so a connection that is never answered does not stop the next from
            // being accepted.
            _ = ServeAsync(socket);
        }
    }

    private async Task ServeAsync(TcpClient socket)
    {
        using (socket)
        {
            try
            {
                var stream = socket.GetStream();
                var request = await ReadRequestAsync(stream);
                if (request is null) return;
                // Recorded before the handler runs, so a request that gets no answer is still
                // seen.
                Requests.Enqueue(request);
                byte[]? reply = await _handler(request);
                if (reply is null)
                {
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                }

                await stream.WriteAsync(reply, _stop.Token);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException)
            {
            }
        }
    }

    private async Task<RecordedRequest?> ReadRequestAsync(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        // Reading byte by byte stops right after the blank line and leaves the body in the stream.
        while (!EndsWithBlankLine(head))
        {
            if (await stream.ReadAsync(one, _stop.Token) == 0) return null;
            head.Add(one[0]);
        }

        string[] lines = Encoding.ASCII.GetString([.. head]).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        string[] start = lines[0].Split(' ');
        // Lookups ignore case, so "content-type" finds "Content-Type"; a repeated header keeps its
        // last value.
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (string line in lines.Skip(1))
        {
            int colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }

        // A request without Content-Length counts as having an empty body.
        var body = new byte[headers.TryGetValue("content-length", out var length) ? int.Parse(length) : 0];
        await stream.ReadExactlyAsync(body, _stop.Token);
        return new RecordedRequest(start[0], start[1], headers, body);
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';
}
