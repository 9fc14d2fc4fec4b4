using Zentaro.Server;

namespace Zentaro.Desktop.Services;

/// <summary>
/// The embedded services while they start in the background (see <see cref="EmbeddedServices.Start"/>). Their
/// address holds from the first moment; disposing waits for the start to end and then stops the app.
/// </summary>
public sealed class EmbeddedStart(Uri baseAddress, Task storage, Task<RunningServer> running) : IAsyncDisposable
{
    /// <summary>Where the services answer, e.g. http://127.0.0.1:41234/.</summary>
    public Uri BaseAddress { get; } = baseAddress;

    /// <summary>Completes once the database is open and usable, well before the app serves; faults with the reason
    /// when the services cannot start (a database that cannot be opened, mostly).</summary>
    public Task Storage { get; } = storage;

    /// <summary>The app once it serves; faults when it cannot start.</summary>
    public Task<RunningServer> Running { get; } = running;

    public async ValueTask DisposeAsync()
    {
        RunningServer server;
        try
        {
            server = await Running.ConfigureAwait(false);
        }
        catch (Exception) when (Running.IsFaulted || Running.IsCanceled)
        {
            // Nothing runs; the failure was reported where the start was awaited.
            return;
        }

        await server.DisposeAsync().ConfigureAwait(false);
    }
}
