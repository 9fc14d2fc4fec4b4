using System.Net.Sockets;
using System.Text;

namespace Zentaro.Server.Tests;

/// <summary>Sends bytes exactly as given to a loopback server and reads the status of the answer: for requests no
/// well-behaved client would make (broken chunks, a body that stops part-way).</summary>
internal static class RawHttp
{
    /// <summary>The status code answered, or 0 when the server closed the connection without one. Gives up after
    /// <paramref name="patience"/>, which only a server that never answers reaches.</summary>
    public static async Task<int> StatusAsync(Uri server, byte[] request, TimeSpan patience)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(server.Host, server.Port);
        var stream = client.GetStream();
        await stream.WriteAsync(request);
        using var timeout = new CancellationTokenSource(patience);
        var buffer = new byte[512];
        var read = 0;
        try
        {
            while (read < 12)
            {
                var n = await stream.ReadAsync(buffer.AsMemory(read), timeout.Token);
                if (n == 0) break;
                read += n;
            }
        }
        catch (IOException)
        {
            // A reset after the answer has been read is no matter.
        }

        var head = Encoding.ASCII.GetString(buffer, 0, read);
        return head.StartsWith("HTTP/1.1 ", StringComparison.Ordinal) && int.TryParse(head.AsSpan(9, 3), out var status) ? status : 0;
    }

    /// <summary>A request's bytes: the head lines, then the body as given (raw bytes, not re-encoded).</summary>
    public static byte[] Request(string head, byte[]? body = null) =>
        [.. Encoding.Latin1.GetBytes(head.Replace("\n", "\r\n", StringComparison.Ordinal) + "\r\n\r\n"), .. body ?? []];
}
