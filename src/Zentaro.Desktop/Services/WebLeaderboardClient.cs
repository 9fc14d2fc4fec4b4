using System.Globalization;
using System.Text;
using Zentaro.Engine;
using Zentaro.Game.Platform;
using Zentaro.Game.Services;

namespace Zentaro.Desktop.Services;

/// <summary>
/// The web leaderboard client over HTTP. Each add request runs off the main thread; its reply is handed to the main
/// thread and, when it is a table, replaces <see cref="TableText"/>. A reply with an error status, one that is not
/// UTF-8 text, or no reply at all keeps the last good table and logs one line, so an error page never shows as
/// player rows.
/// </summary>
public sealed class WebLeaderboardClient : IWebLeaderboardClient
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly HttpClient _http;
    private readonly Uri _baseAddress;
    private readonly string _accessCode;
    private readonly MainThreadQueue _mainThread;
    private readonly TimeSpan _timeout;

    /// <param name="baseAddress">The service's base address; the add path "/lb/..." goes under it.</param>
    /// <param name="accessCode">The leaderboard's private access code.</param>
    /// <param name="mainThread">Where the replies are applied.</param>
    public WebLeaderboardClient(HttpClient http, Uri baseAddress, string accessCode, MainThreadQueue mainThread, TimeSpan? timeout = null)
    {
        _http = http;
        _baseAddress = baseAddress;
        _accessCode = accessCode;
        _mainThread = mainThread;
        _timeout = timeout ?? HttpTransport.DefaultTimeout;
    }

    /// <inheritdoc />
    public string TableText { get; private set; } = "";

    /// <inheritdoc />
    public bool HasTable { get; private set; }

    /// <summary>Add requests sent and not yet applied on the main thread.</summary>
    public int PendingRequests => Volatile.Read(ref _pending);

    private int _pending;

    /// <inheritdoc />
    public void AddEntry(string name, int score, int seconds, string? shortText)
    {
        ArgumentNullException.ThrowIfNull(name);
        // The path is escaped already, in the service's own form (lower-case hex); it must go out byte for byte,
        // which the default canonicalisation of Uri (upper-case hex) would change.
        // The access code goes in as it stands; one that cannot stand in an address must not make the caller's
        // frame hook fail (the wake-up entry would then be retried, and fail, in every frame).
        if (!Uri.TryCreate(
                _baseAddress.AbsoluteUri.TrimEnd('/') + WebLeaderboardFormat.BuildAddPath(_accessCode, name, score, seconds, shortText),
                new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = true },
                out Uri? address))
        {
            Log.Warning("Web leaderboard: the access code cannot be used in an address; the entry is not sent.");
            return;
        }

        Interlocked.Increment(ref _pending);
        _ = SendAsync(address);
    }

    private string? _sortedFrom;
    private IReadOnlyList<LeaderboardRow> _sorted = [];

    /// <inheritdoc />
    /// <remarks>The list is parsed again only when a reply has replaced the table text, not at every copy: the score
    /// display copies it in every interface pass, and the text changes only a few times a game.</remarks>
    public IReadOnlyList<LeaderboardRow> SortedList()
    {
        string text = TableText;
        if (!ReferenceEquals(text, _sortedFrom))
        {
            _sorted = WebLeaderboardFormat.Sorted(text).AsReadOnly();
            _sortedFrom = text;
        }

        return _sorted;
    }

    private async Task SendAsync(Uri address)
    {
        Action apply;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, address);
            var (status, body) = await HttpTransport.SendAsync(_http, request, _timeout).ConfigureAwait(false);
            apply = Judge(status, body);
        }
        catch (HttpFailure e)
        {
            string reason = Scrub(e.Message);
            apply = () => Log.Warning($"Web leaderboard: no reply ({reason}); the last table stays.");
        }
        catch (Exception e)
        {
            string reason = Scrub($"{e.GetType().Name}: {e.Message}".ReplaceLineEndings(" "));
            apply = () => Log.Warning($"Web leaderboard: the request failed ({reason}); the last table stays.");
        }

        _mainThread.Enqueue(() =>
        {
            Interlocked.Decrement(ref _pending);
            apply();
        });
    }

    private Action Judge(int status, byte[] body)
    {
        if (status is < 200 or > 299)
        {
            return () => Log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"Web leaderboard: the service answered with status {status}; the last table stays."));
        }

        string text;
        try
        {
            text = StrictUtf8.GetString(body);
        }
        catch (DecoderFallbackException)
        {
            return () => Log.Warning("Web leaderboard: the reply is not text; the last table stays.");
        }

        return () =>
        {
            TableText = text;
            HasTable = true;
        };
    }

    // The access code is a secret and some failure texts could carry the address.
    private string Scrub(string message) =>
        _accessCode.Length == 0 ? message : message.Replace(_accessCode, "***", StringComparison.Ordinal);
}
