using System.Collections;
using Zentaro.Engine;
using Zentaro.Engine.Ui;
using Zentaro.Game.Contracts;
using Zentaro.Game.Platform;

namespace Zentaro.Game.Services;

/// <summary>
/// Compares the installed version with the published one and, when a newer one is out, shows both and the store
/// button. The file is read by a routine, so start-up never waits for it.
/// </summary>
public sealed class GitHubVersionReader : Behaviour
{
    /// <summary>The application's id in the store.</summary>
    public const string AppId = "com.Pelmonix.Zentaro2020";

    /// <summary>The installed version as a decimal number, e.g. "1.2".</summary>
    public string CurrentVersion = "1.0";

    /// <summary>Shows the two versions when an update is offered.</summary>
    public Text? VtoV;

    /// <summary>The store button; shown only when an update is offered.</summary>
    public SceneObject? GoToStoreBtn;

    /// <summary>The HTTP client.</summary>
    public IHttpClient? Http;

    /// <summary>The raw-file host of the published-version file.</summary>
    public Uri? VersionFile;

    /// <summary>The address of the download page's host (the game's page is under <see cref="StoreRoutes.Details"/>).</summary>
    public Uri? Store;

    /// <summary>Opens the store page.</summary>
    public IExternalBrowser? Browser;

    protected override void Start() => StartRoutine(CheckVersion());

    /// <summary>Opens the game's download page, outside the game.</summary>
    public void GoToGooglePlayStore()
    {
        if (Store is null || Browser is null) return;
        Browser.Open(ServiceAddress.Combine(Store, StoreRoutes.DetailsOf(AppId)));
    }

    /// <summary>The version check: read the file, compare, show or hide.</summary>
    public IEnumerator CheckVersion()
    {
        if (Http is null || VersionFile is null) yield break;
        HttpOperation op = Http.Send("GET", ServiceAddress.Combine(VersionFile, CountryDetectionScript.VersionFilePath));
        while (!op.IsDone) yield return null;
        if (op.Error is { } error)
        {
            // An error page is no version; the button and the text keep their scene state.
            Log.Info("Version check: the published version could not be read: " + error);
            yield break;
        }

        string published = PublishedVersion.Clean(op.Text);
        if (published.Length > RemoteText.MaxVersion)
        {
            Log.Info($"Version check: the published version is not a version ({published.Length} characters).");
            yield break;
        }

        if (!PublishedVersion.TryParse(CurrentVersion, out float installed) ||
            !PublishedVersion.TryParse(published, out float newest))
        {
            yield break;
        }

        if (installed < newest)
        {
            if (VtoV is not null) VtoV.Value = "from ver: " + CurrentVersion + " to ver: " + published;
            GoToStoreBtn?.SetActive(true);
        }
        else
        {
            GoToStoreBtn?.SetActive(false);
        }
    }
}
