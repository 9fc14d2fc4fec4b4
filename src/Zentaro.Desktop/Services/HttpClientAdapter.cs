using System.Net.Http.Headers;
using System.Text;
using Zentaro.Game.Platform;

namespace Zentaro.Desktop.Services;

/// <summary>The game's plain HTTP client over <see cref="HttpClient"/>; each request runs on its own, off the main thread.</summary>
public sealed class HttpClientAdapter(HttpClient client, TimeSpan? timeout = null) : IHttpClient
{
    private readonly TimeSpan _timeout = timeout ?? HttpTransport.DefaultTimeout;
    private int _pending;

    /// <summary>Requests sent whose operation has not ended yet.</summary>
    public int PendingRequests => Volatile.Read(ref _pending);

    /// <inheritdoc />
    public HttpOperation Send(string method, Uri address, byte[]? body = null, string? contentType = null)
    {
        ArgumentNullException.ThrowIfNull(method);
        ArgumentNullException.ThrowIfNull(address);
        var op = new HttpOperation();
        Interlocked.Increment(ref _pending);
        // Even making the request (its headers and content type) is a few milliseconds the first time in a process,
        // and the game's first frame makes two.
        _ = Task.Run(() => RunAsync(op, method, address, body, contentType));
        return op;
    }

    private async Task RunAsync(HttpOperation op, string method, Uri address, byte[]? body, string? contentType)
    {
        try
        {
            using var request = new HttpRequestMessage(new HttpMethod(method), address);
            if (body is not null)
            {
                request.Content = new ByteArrayContent(body);
                if (contentType is not null) request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
            }

            var (status, bytes) = await HttpTransport.SendAsync(client, request, _timeout).ConfigureAwait(false);
            op.Complete(status, Encoding.UTF8.GetString(bytes));
        }
        catch (HttpFailure e)
        {
            op.Fail(e.Message);
        }
        catch (Exception e)
        {
            op.Fail($"{e.GetType().Name}: {e.Message}".ReplaceLineEndings(" "));
        }
        finally
        {
            Interlocked.Decrement(ref _pending);
        }
    }
}
