/*
 * Builds a set of game services from private classes that answer inside the call itself: callbacks
 * run before the method returns, tasks come back already completed, and the HTTP operation has
 * already failed. None of them puts work on the set's main-thread queue, so no reply waits for a
 * pump. They keep no changing state and need no order of calls; sign-in fails whether or not
 * Initialize and Activate ran first. Each Create call makes new instances, and only the Nowhere
 * address is shared between sets.
 */
using Zentaro.Game.Services;

namespace Zentaro.Game.Platform;

/// <summary>
/// The outside world as a game without a network sees it: every request fails at once, sign-in fails, the
/// leaderboard stays empty, nothing is opened. A replay plays in a scene built with these, so that it has the same
/// behaviours as the recorded one and still never talks to anybody.
/// </summary>
public static class OfflineServices
{
    /// <summary>
    /// Fills the four address properties; NoHttp and NoBrowser ignore the address they are given,
    /// so neither contacts it.
    /// </summary>
    private static readonly Uri Nowhere = new("http://127.0.0.1/");

    /// <summary>A fresh set of offline services.</summary>
    public static GameServices Create() => new()
    {
        WebLeaderboard = new NoLeaderboard(),
        Http = new NoHttp(),
        Games = new NoGamesService(),
        RemoteConfig = new NoRemoteConfig(),
        Browser = new NoBrowser(),
        MainThread = new MainThreadQueue(),
        Geolocation = Nowhere,
        VersionFile = Nowhere,
        Store = Nowhere,
        Diagnostics = Nowhere,
    };

    private sealed class NoLeaderboard : IWebLeaderboardClient
    {
        public string TableText => "";

        public void AddEntry(string name, int score, int seconds, string? shortText)
        {
        }

        public IReadOnlyList<LeaderboardRow> SortedList() => [];
    }

    private sealed class NoHttp : IHttpClient
    {
        public HttpOperation Send(string method, Uri address, byte[]? body = null, string? contentType = null)
        {
            var operation = new HttpOperation();
            operation.Fail("offline");
            return operation;
        }
    }

    private sealed class NoGamesService : IGamesService
    {
        public bool IsAuthenticated => false;

        public string? LocalUserName => null;

        public string? LocalUserId => null;

        public void Initialize(GamesServiceConfiguration configuration)
        {
        }

        public void Activate()
        {
        }

        /// <summary>
        /// Runs the callback before returning, so a caller must set up whatever its callback reads
        /// before making this call.
        /// </summary>
        public void Authenticate(Action<bool> callback) => callback(false);

        public void LoadScores(string leaderboardId, LeaderboardStart start, int rowCount, LeaderboardCollection collection,
            LeaderboardTimeSpan timeSpan, Action<LeaderboardScoreData> callback) => callback(LeaderboardScoreData.Failed);

        /// <summary>
        /// The list is empty whatever ids were asked for, so a callback cannot count on one profile
        /// per id.
        /// </summary>
        public void LoadUsers(IReadOnlyList<string> userIds, Action<IReadOnlyList<UserProfile>> callback) => callback([]);

        public void ReportScore(long value, string leaderboardId, Action<bool> callback) => callback(false);
    }

    private sealed class NoRemoteConfig : IRemoteConfigClient
    {
        public RemoteConfigInfo Info { get; } = new(LastFetchStatus.Failure, FetchFailureReason.Error, DateTime.UnixEpoch, DateTime.UnixEpoch);

        /// <summary>
        /// An await on this completed task goes on synchronously on the calling thread, not on a
        /// worker thread.
        /// </summary>
        public Task<DependencyStatus> CheckDependenciesAsync() => Task.FromResult(DependencyStatus.UnavailableDisabled);

        public void SetAnalyticsCollectionEnabled(bool enabled)
        {
        }

        public void LogEvent(string name)
        {
        }

        public Task FetchAsync(TimeSpan cacheExpiration) => Task.CompletedTask;

        /// <summary>
        /// False reports that no active value changed, which agrees with GetValue returning null
        /// for every key.
        /// </summary>
        public Task<bool> ActivateAsync() => Task.FromResult(false);

        public string? GetValue(string key) => null;
    }

    private sealed class NoBrowser : IExternalBrowser
    {
        public void Open(Uri address)
        {
        }
    }
}
