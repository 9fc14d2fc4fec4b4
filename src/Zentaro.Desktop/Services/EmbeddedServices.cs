using System.Diagnostics;
using System.Security.Cryptography;
using Zentaro.Engine;
using Zentaro.Server;

namespace Zentaro.Desktop.Services;

/// <summary>
/// The services app run inside the program on a free loopback port, for when the settings name no service: the
/// game then has a leaderboard, a country and an up-to-date version offline.
/// </summary>
public static class EmbeddedServices
{
    /// <summary>The database file in the data directory.</summary>
    public const string DatabaseFileName = "services.db";

    /// <summary>
    /// Starts the app with its database in <paramref name="dataDirectory"/>, the leaderboard's access code
    /// <paramref name="accessCode"/> and <paramref name="publishedVersion"/> as the published version (so the
    /// installed one is current). Its request lines go to the game's log.
    /// </summary>
    public static async Task<RunningServer> StartAsync(string dataDirectory, string accessCode, string publishedVersion)
    {
        Directory.CreateDirectory(dataDirectory);
        var clock = Stopwatch.StartNew();
        var server = await ServicesApp.StartAsync(new ServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DatabasePath = Path.Combine(dataDirectory, DatabaseFileName),
            AccessCode = accessCode,
            PublishedVersion = publishedVersion,
            Log = line => Log.Info("services: " + line),
        }).ConfigureAwait(false);
        Log.Info($"Embedded services listening on {server.BaseAddress} (started in {clock.ElapsedMilliseconds} ms).");
        return server;
    }

    /// <summary>An access code for a run whose settings give none; it lives in memory only.</summary>
    public static string MakeRunAccessCode() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
}
