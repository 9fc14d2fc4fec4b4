namespace Zentaro.Game.Platform;

/// <summary>
/// One HTTP request in flight. A routine waits for it with <c>while (!op.IsDone) yield return null;</c>, so no frame
/// ever blocks. The client completes it from any thread; the result fields are written before <see cref="IsDone"/>,
/// so a reader that has seen <see cref="IsDone"/> sees them too.
/// </summary>
public sealed class HttpOperation
{
    private volatile bool _done;

    /// <summary>True once the request has ended, with a reply or with a network-level error.</summary>
    public bool IsDone => _done;

    /// <summary>The network-level error text (no connection, timeout, reply too large); null when a reply came.</summary>
    public string? NetworkError { get; private set; }

    /// <summary>The reply's HTTP status code; 0 when no reply came.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The reply's body as text; empty when no reply came.</summary>
    public string Text { get; private set; } = "";

    /// <summary>True when a reply came with a status of 400 or above.</summary>
    public bool IsHttpError => NetworkError is null && StatusCode >= 400;

    /// <summary>The error text of a network-level error or of an HTTP error status; null on success.</summary>
    public string? Error => NetworkError ?? (IsHttpError ? $"HTTP/1.1 {StatusCode} {ReasonOf(StatusCode)}".TrimEnd() : null);

    /// <summary>Ends the request with a reply.</summary>
    public void Complete(int statusCode, string text)
    {
        StatusCode = statusCode;
        Text = text;
        _done = true;
    }

    /// <summary>Ends the request with a network-level error.</summary>
    public void Fail(string error)
    {
        NetworkError = error;
        _done = true;
    }

    private static string ReasonOf(int status) =>
        Enum.IsDefined(typeof(System.Net.HttpStatusCode), status)
            ? System.Text.RegularExpressions.Regex.Replace(((System.Net.HttpStatusCode)status).ToString(), "(?<=[a-z])(?=[A-Z])", " ")
            : "";
}
