namespace Zentaro.Server.Storage;

/// <summary>
/// Knows whether the database is away. The first failure that says so is logged once, as a warning without a
/// stack trace; from then on a probe asks the database once a second, and its first answer is logged once as
/// the database's return. In between, reads answer from this instance's copies, writes with 503, and the
/// readiness check says not ready.
/// </summary>
internal sealed class DatabaseWatch(ServiceDatabase database, ILogger logger, TimeProvider clock) : IDisposable
{
    private static readonly TimeSpan ProbeInterval = TimeSpan.FromSeconds(1);

    private readonly Lock _lock = new();
    private ITimer? _probe;
    private long _awaySince;
    private int _probing;

    /// <summary>Seconds a client is asked to wait before it tries a write again.</summary>
    public const int RetryAfterSeconds = 5;

    /// <summary>True from the first failure that says the database is away until a probe reaches it again.</summary>
    public bool IsAway => Volatile.Read(ref _probe) is not null;

    /// <summary>True when <paramref name="e"/> says the database is away (see <see cref="ServiceDatabase.IsOutage"/>).</summary>
    public bool IsOutage(Exception e) => database.IsOutage(e);

    /// <summary>Notes that the database is away, as <paramref name="reason"/> tells; logs only the first time.</summary>
    public void ReportOutage(string reason)
    {
        lock (_lock)
        {
            if (_probe is not null)
            {
                return;
            }

            _awaySince = clock.GetTimestamp();
            _probe = clock.CreateTimer(_ => _ = ProbeAsync(), null, ProbeInterval, ProbeInterval);
        }

        logger.LogWarning("The database went away ({Reason}): reads answer from this instance's copies, writes 503, until it is back",
            OneLine(reason));
    }

    /// <inheritdoc cref="ReportOutage(string)"/>
    public void ReportOutage(Exception e) => ReportOutage(e.GetBaseException().Message);

    private async Task ProbeAsync()
    {
        if (Interlocked.Exchange(ref _probing, 1) != 0)
        {
            return;
        }

        try
        {
            using var patience = new CancellationTokenSource(ProbeInterval * 5);
            if (!await database.IsReachableAsync(patience.Token))
            {
                return;
            }

            TimeSpan away;
            lock (_lock)
            {
                if (_probe is null)
                {
                    return;
                }

                _probe.Dispose();
                _probe = null;
                away = clock.GetElapsedTime(_awaySince);
            }

            // Connections from before the outage are broken; new ones are opened as needed.
            database.ClearPool();
            logger.LogInformation("The database is back after {Seconds:0} s", away.TotalSeconds);
        }
        catch (OperationCanceledException)
        {
            // The probe's own patience ran out: the database is still away.
        }
        finally
        {
            Volatile.Write(ref _probing, 0);
        }
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");

    public void Dispose()
    {
        lock (_lock)
        {
            _probe?.Dispose();
            _probe = null;
        }
    }
}
