using System.Net;

namespace Zentaro.Desktop.Services;

/// <summary>
/// The one HTTP connection pool every client shares, and the rules every request follows: a deadline for the whole
/// exchange (a reply that never finishes ends as a network error) and a cap on the reply's size.
/// </summary>
public static class HttpTransport
{
    /// <summary>The longest a request may take from send to the reply's last byte.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    /// <summary>The largest reply body read; a longer one is a network error.</summary>
    public const int MaxReplyBytes = 1024 * 1024;

    private static readonly Lazy<HttpClient> SharedClient = new(Create);

    /// <summary>The shared client. Its own timeout is off: each request carries its deadline.</summary>
    public static HttpClient Shared => SharedClient.Value;

    /// <summary>A client with the settings of <see cref="Shared"/>, for hosts and tests that need their own pool.</summary>
    public static HttpClient Create() =>
        new(new SocketsHttpHandler
        {
            ConnectTimeout = TimeSpan.FromSeconds(5),
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            AutomaticDecompression = DecompressionMethods.None,
            AllowAutoRedirect = false,
        })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };

    /// <summary>
    /// Sends <paramref name="request"/> and reads the whole reply within <paramref name="timeout"/>. Returns the
    /// status and body bytes, or throws <see cref="HttpFailure"/> with a one-line reason for every network-level
    /// failure (refused, reset, timed out, too large).
    /// </summary>
    /// <remarks>
    /// The exchange starts on a worker: the first request of a process sets up the whole connection stack before its
    /// first wait, a few milliseconds that the caller's frame would otherwise pay (the game's first frame sends
    /// several requests).
    /// </remarks>
    public static Task<(int Status, byte[] Body)> SendAsync(HttpClient client, HttpRequestMessage request, TimeSpan timeout) =>
        Task.Run(() => ExchangeAsync(client, request, timeout));

    private static async Task<(int Status, byte[] Body)> ExchangeAsync(HttpClient client, HttpRequestMessage request, TimeSpan timeout)
    {
        using var deadline = new CancellationTokenSource(timeout);
        try
        {
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token)
                .ConfigureAwait(false);
            if (response.Content.Headers.ContentLength is > MaxReplyBytes)
                throw new HttpFailure($"reply too large ({response.Content.Headers.ContentLength} bytes)");
            await using var stream = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int read;
            while ((read = await stream.ReadAsync(chunk, deadline.Token).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > MaxReplyBytes) throw new HttpFailure($"reply larger than {MaxReplyBytes} bytes");
                buffer.Write(chunk, 0, read);
            }

            return ((int)response.StatusCode, buffer.ToArray());
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            throw new HttpFailure($"no complete reply within {timeout.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException e)
        {
            throw new HttpFailure(OneLine(e));
        }
        catch (IOException e)
        {
            throw new HttpFailure(OneLine(e));
        }
    }

    // The innermost message names the cause (e.g. "Connection refused (127.0.0.1:5)") and never the request path.
    private static string OneLine(Exception e)
    {
        while (e.InnerException is not null && e is not System.Net.Sockets.SocketException) e = e.InnerException;
        return e.Message.ReplaceLineEndings(" ");
    }
}

/// <summary>A network-level failure of a request, with a one-line reason.</summary>
public sealed class HttpFailure(string message) : Exception(message);
