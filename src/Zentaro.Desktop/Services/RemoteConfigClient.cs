/*
 * Fetches named text values over HTTP and posts analytics events to the same service. Values pass
 * through two stages: FetchAsync stores a parsed reply in _fetched, and GetValue sees it only
 * after ActivateAsync has made it _active, so a caller fetches, activates, then reads. _gate
 * guards both dictionaries, _info and _haveFetched, and is never held during a request. Fetch
 * failures are recorded in Info and thrown, while a failed event post is only logged.
 */
using System.Net.Http.Headers;
using System.Text.Json;
using Zentaro.Engine;
using Zentaro.Game.Contracts;
using Zentaro.Game.Platform;

namespace Zentaro.Desktop.Services;

/// <summary>
/// The remote-configuration and analytics client over HTTP: <see cref="RemoteConfigRoutes.Values"/> (a JSON
/// object of text values) and <see cref="RemoteConfigRoutes.Events"/> under its base address. Every task completes on a worker thread.
/// </summary>
public sealed class RemoteConfigClient(HttpClient http, Uri baseAddress, TimeSpan? timeout = null) : IRemoteConfigClient
{
    /// <summary>How long a throttled client waits when the service names no time.</summary>
    public static readonly TimeSpan DefaultThrottle = TimeSpan.FromSeconds(60);

    private readonly TimeSpan _timeout = timeout ?? HttpTransport.DefaultTimeout;
    private readonly Lock _gate = new();
    private Dictionary<string, string> _fetched = [];
    private Dictionary<string, string> _active = [];
    /// <summary>
    /// Reads Success before any fetch has run; a FetchTime of DateTime.MinValue is what shows that
    /// nothing has arrived yet.
    /// </summary>
    private RemoteConfigInfo _info = new(LastFetchStatus.Success, FetchFailureReason.Invalid, DateTime.MinValue, DateTime.MinValue);
    private bool _haveFetched;
    /// <summary>
    /// Read and written without _gate, hence volatile. It starts false, so events are dropped until
    /// collection is enabled.
    /// </summary>
    private volatile bool _analytics;

    /// <inheritdoc />
    public RemoteConfigInfo Info
    {
        get
        {
            lock (_gate) return _info;
        }
    }

    /// <inheritdoc />
    public async Task<DependencyStatus> CheckDependenciesAsync()
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, ServiceAddress.Combine(baseAddress, RemoteConfigRoutes.Values));
            var (status, _) = await HttpTransport.SendAsync(http, request, _timeout).ConfigureAwait(false);
            // An answer outside 2xx, such as 404, gives UnavailableInvalid, while no usable answer
            // (HttpFailure) gives UnavailableMissing. The body is ignored and Info stays as it
            // was.
            return status is >= 200 and <= 299 ? DependencyStatus.Available : DependencyStatus.UnavailableInvalid;
        }
        catch (HttpFailure)
        {
            return DependencyStatus.UnavailableMissing;
        }
    }

    /// <inheritdoc />
    public void SetAnalyticsCollectionEnabled(bool enabled) => _analytics = enabled;

    /// <inheritdoc />
    public void LogEvent(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_analytics) return;
        _ = PostEventAsync(name);
    }

    /// <inheritdoc />
    public async Task FetchAsync(TimeSpan cacheExpiration)
    {
        lock (_gate)
        {
            // With an expiration of 12 hours and a fetch 1 hour old, this returns without a
            // request; zero or less forces one. _haveFetched keeps the initial MinValue from
            // passing as a fetch under a huge expiration such as TimeSpan.MaxValue.
            if (_haveFetched && cacheExpiration > TimeSpan.Zero && DateTime.Now - _info.FetchTime < cacheExpiration) return;
            _info = _info with { LastFetchStatus = LastFetchStatus.Pending };
        }

        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, ServiceAddress.Combine(baseAddress, RemoteConfigRoutes.Values));
            var (status, body) = await HttpTransport.SendAsync(http, request, _timeout).ConfigureAwait(false);
            if (status == 429)
            {
                Fail(FetchFailureReason.Throttled, DateTime.Now + DefaultThrottle);
                throw new InvalidOperationException("remote configuration: throttled");
            }

            if (status is < 200 or > 299)
            {
                Fail(FetchFailureReason.Error, DateTime.MinValue);
                throw new InvalidOperationException($"remote configuration: status {status}");
            }

            // Parsed before the lock is taken and before any field changes, so a malformed reply
            // leaves the earlier values and FetchTime in place.
            Dictionary<string, string> values = Parse(body);
            lock (_gate)
            {
                _fetched = values;
                _haveFetched = true;
                _info = _info with { LastFetchStatus = LastFetchStatus.Success, FetchTime = DateTime.Now };
            }
        }
        catch (Exception e) when (e is HttpFailure or JsonException)
        {
            Fail(FetchFailureReason.Error, DateTime.MinValue);
            throw new InvalidOperationException("remote configuration: " + e.Message, e);
        }
    }

    /// <inheritdoc />
    public Task<bool> ActivateAsync() => Task.Run(() =>
    {
        lock (_gate)
        {
            // Both sides are sorted by key because a dictionary promises no order: {a=1, b=2} and
            // {b=2, a=1} count as unchanged.
            bool changed = !_fetched.OrderBy(p => p.Key).SequenceEqual(_active.OrderBy(p => p.Key));
            // Both fields now share one dictionary, which works because a fetch replaces _fetched
            // and never edits it. Activating again without a new fetch returns false.
            _active = _fetched;
            return changed;
        }
    });

    /// <inheritdoc />
    public string? GetValue(string key)
    {
        lock (_gate) return _active.TryGetValue(key, out string? value) ? value : null;
    }

    private void Fail(FetchFailureReason reason, DateTime throttledUntil)
    {
        lock (_gate)
        {
            // ThrottledEndTime moves only for Throttled; for other reasons the argument is ignored
            // and the earlier end time stays.
            _info = _info with
            {
                LastFetchStatus = LastFetchStatus.Failure,
                LastFetchFailureReason = reason,
                ThrottledEndTime = reason == FetchFailureReason.Throttled ? throttledUntil : _info.ThrottledEndTime,
            };
        }
    }

    // A JSON object whose text values are kept; values of other kinds are left out.
    private static Dictionary<string, string> Parse(byte[] body)
    {
        using var document = JsonDocument.Parse(body);
        if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the reply is not a JSON object");
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var property in document.RootElement.EnumerateObject())
        {
            // A repeated name keeps its last text value. GetString makes a string of its own, so
            // the values outlive the disposed document.
            if (property.Value.ValueKind == JsonValueKind.String)
                values[RemoteText.Bound(property.Name, RemoteText.MaxConfigValue)] = RemoteText.Bound(property.Value.GetString()!, RemoteText.MaxConfigValue);
        }

        return values;
    }

    /// <summary>
    /// LogEvent discards this task, so every exception is caught and logged here; nobody else would
    /// observe it.
    /// </summary>
    private async Task PostEventAsync(string name)
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, ServiceAddress.Combine(baseAddress, RemoteConfigRoutes.Events));
            request.Content = new ByteArrayContent(ServiceJsonContext.Write(new AnalyticsEvent(name), ServiceJsonContext.Default.AnalyticsEvent));
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            var (status, _) = await HttpTransport.SendAsync(http, request, _timeout).ConfigureAwait(false);
            if (status is < 200 or > 299) Log.Warning($"Analytics: the event was refused with status {status}.");
        }
        catch (Exception e)
        {
            Log.Warning($"Analytics: the event was not sent ({e.Message}).");
        }
    }
}
