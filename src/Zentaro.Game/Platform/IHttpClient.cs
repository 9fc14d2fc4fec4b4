namespace Zentaro.Game.Platform;

/// <summary>Plain HTTP requests whose completion a routine polls.</summary>
public interface IHttpClient
{
    /// <summary>
    /// Starts a request and returns its handle at once. <paramref name="body"/> and <paramref name="contentType"/>
    /// may be null (no body, no content-type header).
    /// </summary>
    HttpOperation Send(string method, Uri address, byte[]? body = null, string? contentType = null);
}
