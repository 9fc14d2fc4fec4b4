using System.Numerics;
using Zentaro.Engine;
using Zentaro.Engine.Ui;
using Zentaro.Game.Menus;
using Zentaro.Game.Platform;
using Zentaro.Game.Services;

namespace Zentaro.Game.SceneParts;

/// <summary>What the game scene's builder made that the online parts hook into; any of them may be absent.</summary>
/// <param name="ShowLeaderBoardBtn">The button object that opens the leaderboard panel.</param>
/// <param name="LeaderBoardCanvas">The leaderboard panel's object.</param>
/// <param name="ExitLeaderBoardBtn">The button object that closes the panel.</param>
/// <param name="WebLeaderboardList">The panel's list of the web leaderboard; the games-service tab takes its place.</param>
public sealed record OnlineSceneRefs(
    SceneObject? ShowLeaderBoardBtn = null,
    SceneObject? LeaderBoardCanvas = null,
    SceneObject? ExitLeaderBoardBtn = null,
    ScrollList? WebLeaderboardList = null);

/// <summary>Adds the online behaviours and their widgets to the game scene.</summary>
public static class OnlineSceneParts
{
    /// <summary>The layer of the diagnostic text: above everything else.</summary>
    public const int DebugTextLayer = 1000;

    /// <summary>
    /// Adds the web leaderboard's holder, the main-thread pump, <see cref="GPG_Script"/>,
    /// <see cref="CountryDetectionScript"/>, <see cref="GitHubVersionReader"/>, <see cref="Admob"/>, <see cref="UpdateAppScript"/>
    /// and <see cref="MyBehavior"/>, with their widgets, and binds the panel's buttons to the sign-in behaviour.
    /// Returns the diagnostic text, which the window shows only on request.
    /// </summary>
    public static Text Build(Scene scene, GameServices services, OnlineSceneRefs refs)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(services);
        ArgumentNullException.ThrowIfNull(refs);

        scene.CreateObject("WebLeaderboard").AddComponent(new WebLeaderboard { Client = services.WebLeaderboard });
        scene.CreateObject("MainThreadPump").AddComponent(new MainThreadPump { Queue = services.MainThread });

        var debugText = scene.CreateObject("DebugTxt").AddText(new Vector2(130, 90), new Vector2(250, 160), 12, new Color(1, 1, 1, 0.8f), layer: DebugTextLayer, alignment: 0, anchor: Anchor.BottomLeft);
        var gpg = scene.CreateObject("GPG").AddComponent(new GPG_Script
        {
            DebugTxt = debugText,
            ShowLeaderBoardBtn = refs.ShowLeaderBoardBtn,
            LeaderBoardCanvas = refs.LeaderBoardCanvas,
            Games = services.Games,
            RemoteConfig = services.RemoteConfig,
            MainThread = services.MainThread,
            GuestName = services.GuestName,
        });
        refs.ShowLeaderBoardBtn?.GetComponent<Button>()?.AddClickHandler(gpg.TaskONEnterLB_Btn);
        refs.ExitLeaderBoardBtn?.GetComponent<Button>()?.AddClickHandler(gpg.TaskONExitLB_Btn);

        // The top line: the country on the left, the version offer on the right, clear of the stored score.
        var countryText = scene.CreateObject("CountryTxt").AddText(new Vector2(120, -22), new Vector2(220, 28), 18, new Color(0.8f, 0.85f, 1, 0.9f), alignment: 0, anchor: new Anchor(0, 1));
        scene.CreateObject("CountryDetection").AddComponent(new CountryDetectionScript
        {
            CountryTxt = countryText,
            Http = services.Http,
            Geolocation = services.Geolocation,
            VersionFile = services.VersionFile,
        });

        var versionText = scene.CreateObject("VtoV").AddText(new Vector2(-120, -22), new Vector2(220, 28), 16, new Color(0.8f, 0.85f, 1, 0.9f), alignment: 1, anchor: new Anchor(1, 1));
        var storeButtonObject = scene.CreateObject("GoToStoreBtn");
        var storeButton = storeButtonObject.AddButton("Update", new Vector2(-80, -64), new Vector2(130, 40), PanelStyle.Orange, fontSize: 20, anchor: new Anchor(1, 1));
        storeButtonObject.SetActive(false);
        var versionReader = scene.CreateObject("GitHubVersionReader").AddComponent(new GitHubVersionReader
        {
            CurrentVersion = services.CurrentVersion,
            VtoV = versionText,
            GoToStoreBtn = storeButtonObject,
            Http = services.Http,
            VersionFile = services.VersionFile,
            Store = services.Store,
            Browser = services.Browser,
        });
        storeButton.AddClickHandler(versionReader.GoToGooglePlayStore);

        var manager = scene.CreateObject("LeaderboardManager").AddComponent(new LeaderboardManager
        {
            Games = services.Games,
            leaderboardID = services.GamesLeaderboardId,
        });
        scene.CreateObject("GamesServiceReporter").AddComponent(new GamesServiceReporter
        {
            Games = services.Games,
            leaderboardID = services.GamesLeaderboardId,
        });
        if (refs.LeaderBoardCanvas is not null && refs.WebLeaderboardList is not null)
            GamesServicePanelTab.Build(scene, refs.LeaderBoardCanvas, refs.WebLeaderboardList, manager, services.Games);

        if (services.Ads is not null && services.AdUnits is not null)
            scene.CreateObject("Admob").AddComponent(new Admob { Ads = services.Ads, Units = services.AdUnits });

        scene.CreateObject("UpdateApp").AddComponent(new UpdateAppScript { RemoteConfig = services.RemoteConfig });
        scene.CreateObject("MyBehavior").AddComponent(new MyBehavior
        {
            Http = services.Http,
            Diagnostics = services.Diagnostics,
        });
        return debugText;
    }
}
