using System.Net.Sockets;
using System.Text;

namespace Zentaro.Fuzz;

/// <summary>What became of one request: the status answered (0: the server closed the connection without an
/// answer), or that nothing came back within the patience given.</summary>
internal readonly record struct Outcome(int Status, bool Hung, bool Closed);

/// <summary>One keep-alive connection to a loopback server, sending a request and reading its whole answer.</summary>
internal sealed class Exchange(string host, int port, TimeSpan patience) : IDisposable
{
    private readonly byte[] _buffer = new byte[64 * 1024];
    private Socket? _socket;
    private int _start;
    private int _end;

    public async Task<Outcome> SendAsync(FuzzRequest request)
    {
        var reused = _socket is not null;
        var outcome = await SendOnceAsync(request);
        // A kept-alive connection may have been closed by the server after the previous answer (as it may after
        // a broken request): that is no answer to this one, which goes again on a new connection.
        return reused && outcome is { Status: 0, Hung: false } ? await SendOnceAsync(request) : outcome;
    }

    private async Task<Outcome> SendOnceAsync(FuzzRequest request)
    {
        using var deadline = new CancellationTokenSource(patience);
        try
        {
            if (_socket is null)
            {
                _socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                await _socket.ConnectAsync(host, port, deadline.Token);
                _start = _end = 0;
            }

            await _socket.SendAsync(request.Bytes, SocketFlags.None, deadline.Token);
            var outcome = await ReadAnswerAsync(request.Head, deadline.Token);
            // A request whose body the server never read to its end leaves the connection unusable: start afresh.
            if (outcome.Closed || request.Partial) Drop();
            return outcome;
        }
        catch (OperationCanceledException)
        {
            Drop();
            return new Outcome(0, Hung: true, Closed: true);
        }
        catch (SocketException)
        {
            Drop();
            return new Outcome(0, Hung: false, Closed: true);
        }
    }

    private async Task<Outcome> ReadAnswerAsync(bool head, CancellationToken ct)
    {
        var headEnd = -1;
        while ((headEnd = IndexOf("\r\n\r\n"u8)) < 0)
        {
            if (!await FillAsync(ct)) return new Outcome(0, false, true);
        }

        var text = Encoding.Latin1.GetString(_buffer, _start, headEnd - _start);
        _start = headEnd + 4;
        var status = text.Length >= 12 && int.TryParse(text.AsSpan(9, 3), out var s) ? s : 0;
        if (status is >= 100 and < 200)
        {
            // "100 Continue" comes before the answer itself.
            return await ReadAnswerAsync(head, ct);
        }

        var close = false;
        long length = 0;
        var chunked = false;
        foreach (var line in text.Split("\r\n"))
        {
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) length = long.Parse(line.AsSpan(15).Trim(), System.Globalization.CultureInfo.InvariantCulture);
            else if (line.StartsWith("Transfer-Encoding:", StringComparison.OrdinalIgnoreCase)) chunked = line.Contains("chunked", StringComparison.OrdinalIgnoreCase);
            else if (line.StartsWith("Connection:", StringComparison.OrdinalIgnoreCase)) close = line.Contains("close", StringComparison.OrdinalIgnoreCase);
        }

        if (!head && status is not (204 or 304) && status >= 200)
        {
            if (chunked)
            {
                while (true)
                {
                    int lineEnd;
                    while ((lineEnd = IndexOf("\r\n"u8)) < 0)
                    {
                        if (!await FillAsync(ct)) return new Outcome(status, false, true);
                    }

                    var size = Convert.ToInt64(Encoding.ASCII.GetString(_buffer, _start, lineEnd - _start).Split(';')[0].Trim(), 16);
                    _start = lineEnd + 2;
                    if (!await SkipAsync(size + 2, ct)) return new Outcome(status, false, true);
                    if (size == 0) break;
                }
            }
            else if (!await SkipAsync(length, ct))
            {
                return new Outcome(status, false, true);
            }
        }

        return new Outcome(status, false, close);
    }

    private async Task<bool> SkipAsync(long count, CancellationToken ct)
    {
        while (count > 0)
        {
            if (_start == _end && !await FillAsync(ct)) return false;
            var take = (int)Math.Min(count, _end - _start);
            _start += take;
            count -= take;
        }

        return true;
    }

    private async Task<bool> FillAsync(CancellationToken ct)
    {
        if (_start > 0)
        {
            Buffer.BlockCopy(_buffer, _start, _buffer, 0, _end - _start);
            _end -= _start;
            _start = 0;
        }

        if (_end == _buffer.Length) return false;
        var n = await _socket!.ReceiveAsync(_buffer.AsMemory(_end), SocketFlags.None, ct);
        _end += n;
        return n > 0;
    }

    private int IndexOf(ReadOnlySpan<byte> marker)
    {
        var at = _buffer.AsSpan(_start, _end - _start).IndexOf(marker);
        return at < 0 ? -1 : _start + at;
    }

    private void Drop()
    {
        _socket?.Dispose();
        _socket = null;
    }

    public void Dispose() => Drop();
}
