using System.Globalization;
using Zentaro.Engine;
using Zentaro.Game.Platform;

namespace Zentaro.Game.Services;

/// <summary>
/// Checks the remote-configuration client, fetches and activates the remote values and logs the value "stops".
/// The continuations run on worker threads; they only log, store the status and call the client.
/// </summary>
public sealed class UpdateAppScript : Behaviour
{
    /// <summary>The last dependency-check status; starts as <see cref="DependencyStatus.UnavailableOther"/>.</summary>
    public volatile DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;

    /// <summary>The remote-configuration client.</summary>
    public IRemoteConfigClient? RemoteConfig;

    protected override void Start()
    {
        if (RemoteConfig is null) return;
        RemoteConfig.CheckDependenciesAsync().ContinueWith(task => Guard(() =>
        {
            dependencyStatus = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
            if (dependencyStatus == DependencyStatus.Available)
            {
                FetchData();
            }
            else
            {
                Log.Error("Could not resolve all Firebase dependencies: " + dependencyStatus);
            }
        }), TaskScheduler.Default);
    }

    /// <summary>Starts a fresh fetch (no cached values accepted).</summary>
    public Task FetchData()
    {
        Log.Info("Fetching data...");
        return RemoteConfig!.FetchAsync(TimeSpan.Zero)
            .ContinueWith(fetchTask => Guard(() => FetchComplete(fetchTask)), TaskScheduler.Default);
    }

    /// <summary>Reports how the fetch ended and what the client recorded; activates the values on success.</summary>
    public void FetchComplete(Task fetchTask)
    {
        ArgumentNullException.ThrowIfNull(fetchTask);
        if (fetchTask.IsCanceled) Log.Info("Fetch canceled.");
        else if (fetchTask.IsFaulted) Log.Info("Fetch encountered an error.");
        else if (fetchTask.IsCompleted) Log.Info("Fetch completed successfully!");

        IRemoteConfigClient client = RemoteConfig!;
        RemoteConfigInfo info = client.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                client.ActivateAsync().ContinueWith(_ => Guard(() =>
                {
                    Log.Info(string.Format(CultureInfo.CurrentCulture,
                        "Remote data loaded and ready (last fetch time {0}).", info.FetchTime));
                    string? stops = client.GetValue("stops");
                    Log.Info("Value: " + (string.IsNullOrEmpty(stops) ? "NA" : stops));
                }), TaskScheduler.Default);
                break;
            case LastFetchStatus.Failure:
                switch (info.LastFetchFailureReason)
                {
                    case FetchFailureReason.Throttled:
                        Log.Info("Fetch throttled until " + info.ThrottledEndTime.ToString(CultureInfo.CurrentCulture));
                        break;
                    case FetchFailureReason.Error:
                        Log.Info("Fetch failed for unknown reason");
                        break;
                }

                break;
            case LastFetchStatus.Pending:
                Log.Info("Latest Fetch call still pending.");
                break;
        }
    }

    // A continuation's exception would otherwise vanish with its task.
    private static void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error($"UpdateAppScript: {e.GetType().Name}: {e.Message}");
        }
    }
}
