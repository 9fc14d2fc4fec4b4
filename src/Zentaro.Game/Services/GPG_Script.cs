using System.Globalization;
using Zentaro.Engine;
using Zentaro.Engine.Ui;
using Zentaro.Game.Platform;
using Zentaro.Game.State;

namespace Zentaro.Game.Services;

/// <summary>
/// Gives the player a guest name, signs in to the games service, checks the analytics client and records one
/// event, keeps the on-screen diagnostic text, and carries the leaderboard panel's button handlers.
/// </summary>
#pragma warning disable CA1707 // the game's given names
public sealed class GPG_Script : Behaviour
{
    /// <summary>The running diagnostic text; every message is appended to it.</summary>
    public Text? DebugTxt;

    /// <summary>The button that opens the leaderboard; hidden while sign-in is in progress.</summary>
    public SceneObject? ShowLeaderBoardBtn;

    /// <summary>The leaderboard panel.</summary>
    public SceneObject? LeaderBoardCanvas;

    /// <summary>The games-service client.</summary>
    public IGamesService? Games;

    /// <summary>The analytics and remote-configuration client.</summary>
    public IRemoteConfigClient? RemoteConfig;

    /// <summary>Where the dependency result's diagnostic text goes to reach the main thread.</summary>
    public MainThreadQueue? MainThread;

    /// <summary>The install's guest name; null: a guest name made for this run.</summary>
    public string? GuestName;

    /// <summary>The scene's web leaderboard client, looked up on creation.</summary>
    public IWebLeaderboardClient? dl;

    private string? _guest;

    protected override void Start()
    {
        dl = WebLeaderboard.Find(Scene);
        // The number is drawn even for an install that has its name, so the rest of the seeded game draws the same
        // numbers either way.
        int n = Random.Range(1, 999999);
        _guest = GuestName ?? "Guest_" + n.ToString(CultureInfo.InvariantCulture);
        Data.LocalUserName = _guest;
        Append("\nStarting GPG_Script");
        AuthenticateUser();
        StartDependencyCheck();
    }

    /// <summary>Sets up the games-service client and starts the first sign-in.</summary>
    public void AuthenticateUser()
    {
        ShowLeaderBoardBtn?.SetActive(false);
        if (Games is null)
        {
            OnFirstResult(false);
            return;
        }

        Games.Initialize(GamesServiceConfiguration.Default);
        Games.Activate();
        Games.Authenticate(OnFirstResult);
    }

    /// <summary>Result of the second sign-in.</summary>
    public void ProcessAuthentication(bool success)
    {
        if (success)
        {
            Append("\nLogged into Google platform");
            Append("\n" + Games?.LocalUserName);
            Data.LocalUserName = Games?.LocalUserName;
            Append("\n" + Games?.LocalUserId + "\n");
        }
        else
        {
            Log.Warning("Failed to authenticate");
            Append("\nCould not log into Google platform");
            // A failed sign-in leaves the player the install's guest, as a failed first sign-in does: a fixed name
            // here would post every such player's scores under one name, into one row of the shared boards.
            Data.LocalUserName = _guest;
        }
    }

    /// <summary>Opens the leaderboard panel.</summary>
    public void TaskONEnterLB_Btn()
    {
        Data.whereami = 1;
        Data.GetLBData = 1;
        LeaderBoardCanvas?.SetActive(true);
    }

    /// <summary>Closes the leaderboard panel.</summary>
    public void TaskONExitLB_Btn()
    {
        Data.whereami = 0;
        LeaderBoardCanvas?.SetActive(false);
    }

    /// <summary>Copies the client's current list into the row buffers, without the country codes.</summary>
    public void LoadDataFromDreamLoServer()
    {
        if (dl is null) return;
        ListCopy.Apply(dl.SortedList(), withCountryCodes: false);
    }

    private void OnFirstResult(bool success)
    {
        if (success)
        {
            Log.Info("Logged In");
            Append("\nLogged into Social platform");
            Games!.Authenticate(ProcessAuthentication);
            ShowLeaderBoardBtn?.SetActive(true);
        }
        else
        {
            Log.Info("Failed to Log In");
            ShowLeaderBoardBtn?.SetActive(true);
            Append("\nCould not log into Social platform");
        }
    }

    private void StartDependencyCheck()
    {
        if (RemoteConfig is null) return;
        IRemoteConfigClient client = RemoteConfig;
        client.CheckDependenciesAsync().ContinueWith(
            task => OnDependencies(client, task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther),
            CancellationToken.None,
            TaskContinuationOptions.None,
            TaskScheduler.Default);
    }

    // Runs on a worker thread: only the client and the log are touched here; the text goes to the main thread.
    private void OnDependencies(IRemoteConfigClient client, DependencyStatus status)
    {
        try
        {
            if (status != DependencyStatus.Available)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture,
                    "Could not resolve all Firebase dependencies: {0}", status));
                AppendFromWorker("\nFailed to log into FireBase");
                return;
            }

            client.SetAnalyticsCollectionEnabled(true);
            client.LogEvent("User_Logged_In:_" + DateTime.Today.ToString(CultureInfo.CurrentCulture));
            AppendFromWorker("\nLogged into FireBase");
        }
        catch (Exception e)
        {
            Log.Error($"GPG_Script dependency handler: {e.GetType().Name}: {e.Message}");
        }
    }

    private void AppendFromWorker(string text) => MainThread?.Enqueue(() => Append(text));

    private void Append(string text)
    {
        if (DebugTxt is not null) DebugTxt.Value += text;
    }
}
#pragma warning restore CA1707
