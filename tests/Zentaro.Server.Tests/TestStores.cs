using Microsoft.Extensions.Logging.Abstractions;
using Zentaro.Server.Daily;
using Zentaro.Server.Storage;

namespace Zentaro.Server.Tests;

/// <summary>Stores opened beside a running server, on its database, to put rows in as a test needs them; their
/// reads keep no copies.</summary>
internal static class TestStores
{
    public static DailyStore Daily(ServiceDatabase database) =>
        new(database, new DatabaseWatch(database, NullLogger.Instance, TimeProvider.System), TimeProvider.System, TimeSpan.Zero, TimeSpan.Zero);
}
