namespace Zentaro.Server.Http;

/// <summary>
/// A chunked body that breaks its own framing (a chunk size past any number, say) makes the server's reader
/// throw a plain IOException; read through this, it is the client's bad request (400), as every other broken
/// body is. Only chunked requests are wrapped: a body of a declared length is checked by the server already.
/// </summary>
internal sealed class ChunkedBody(Stream inner) : Stream
{
    public static Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        if (context.Request.Headers.TransferEncoding.Count > 0)
        {
            context.Request.Body = new ChunkedBody(context.Request.Body);
        }

        return next(context);
    }

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => throw new NotSupportedException();

    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

    public override int Read(byte[] buffer, int offset, int count)
    {
        try
        {
            return inner.Read(buffer, offset, count);
        }
        catch (IOException e) when (e is not BadHttpRequestException)
        {
            throw Malformed(e);
        }
    }

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        try
        {
            return await inner.ReadAsync(buffer, cancellationToken);
        }
        catch (IOException e) when (e is not BadHttpRequestException)
        {
            throw Malformed(e);
        }
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    private static BadHttpRequestException Malformed(IOException e) =>
        new($"the chunked body is malformed: {e.Message}", StatusCodes.Status400BadRequest, e);
}
