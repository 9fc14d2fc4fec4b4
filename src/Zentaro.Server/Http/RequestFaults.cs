namespace Zentaro.Server.Http;

/// <summary>What a request's failure was: the client's own (a body or form that breaks its format), answered
/// with a 4xx and its reason and logged as one line without a stack trace; anything else is the server's.</summary>
internal static class RequestFaults
{
    // The assembly of the framework's form and multipart readers.
    private const string FormReaders = "Microsoft.AspNetCore.WebUtilities";

    /// <summary>True when <paramref name="e"/> is the client's fault; <paramref name="status"/> and
    /// <paramref name="reason"/> are then the answer.</summary>
    public static bool IsClients(Exception e, out int status, out string reason)
    {
        switch (e)
        {
            case BadHttpRequestException bad:
                status = bad.StatusCode;
                reason = bad.Message;
                return true;
            // The form readers' word for a form that breaks its format or limits: no multipart boundary, a key
            // or value over its limit, a NUL in a value.
            case InvalidDataException:
                status = StatusCodes.Status400BadRequest;
                reason = "the form is malformed: " + e.Message;
                return true;
            // The multipart reader's word for a body that does not follow its own boundaries.
            case IOException when e.Source == FormReaders:
                status = StatusCodes.Status400BadRequest;
                reason = "the multipart body is malformed: " + e.Message;
                return true;
            default:
                status = StatusCodes.Status500InternalServerError;
                reason = "";
                return false;
        }
    }
}
