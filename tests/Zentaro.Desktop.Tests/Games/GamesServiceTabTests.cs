/*
 * Drives the leaderboard panel of a complete game scene: it finds objects by name, clicks their
 * buttons and reads the texts and visibility that follow. Work that waits on a service needs
 * frames to finish, so clicks are followed by RunUntil or a single frame. One test sets a
 * signed-in player beside a guest, and the other takes a guest through choosing a name, signing in
 * and posting a score. The static Data carries the user name, score and game-over state between
 * test and scene.
 */
using Zentaro.Desktop.Services;
using Zentaro.Desktop.Settings;
using Zentaro.Engine.Ui;
using Zentaro.Game.Services;
using Zentaro.Game.State;
using Zentaro.Tests;

namespace Zentaro.Desktop.Tests.Games;

/// <summary>The leaderboard panel's "Games service" tab in the full game scene with the embedded services.</summary>
[Collection(InProcessCollection.Name)]
public sealed class GamesServiceTabTests
{
    /// <summary>
    /// The result says whether the condition came true, so callers have to assert it, or a wait
    /// that failed would go unnoticed.
    /// </summary>
    private static bool RunUntil(GameSession session, Func<bool> condition) =>
        Eventually.Until(condition, () => session.Scene.RunFrame(1 / 60f));

    /// <summary>
    /// Names must match the scene's objects exactly; a missing object or button ends in a
    /// NullReferenceException, not in a failed assert.
    /// </summary>
    private static Button ButtonOf(GameSession session, string name) => session.Scene.Find(name)!.GetComponent<Button>()!;

    [Fact]
    public async Task The_tab_shows_rank_display_name_and_score_and_offers_a_guest_the_sign_in()
    {
        using var data = new TempDirectory();
        // The block closes this session before the guest's begins, and the guest gets a data
        // directory of its own, so Ada's kept credential cannot sign the guest in.
        await using (var signedIn = await GameSession.CreateAsync(2, new GameSettings { PlayerName = "Ada", AdsEnabled = false }, data.Path, null, new ScreenArea(0, 0, 540, 960)))
        {
            var games = (GamesServiceClient)signedIn.Services!.Games;
            Assert.True(RunUntil(signedIn, () => games.IsAuthenticated));
            games.ReportScore(321, GamesServiceOptions.DefaultLeaderboardId, _ => { });
            // The score has to be delivered before the tab is opened, or the board could load
            // without it and leave the first row unfilled.
            Assert.True(RunUntil(signedIn, () => games.PendingRequests == 0));

            ButtonOf(signedIn, "LeaderboardButton").Click();
            ButtonOf(signedIn, "GamesServiceTab").Click();
            var tab = signedIn.Scene.FindComponent<GamesServiceTab>()!;
            Assert.True(tab.ShowingGamesService);
            // The two lists exclude each other: the web list is hidden while the games service
            // shows, and the click on WebTab below reverses that.
            Assert.False(signedIn.Scene.Find("LeaderboardList")!.ActiveFlag);
            var row = signedIn.Scene.Find("GamesServiceRow0")!.GetComponent<GamesServiceRowView>()!;
            // The row is filled when the reply arrives, so its name is waited for first and the
            // rank and score are read after it.
            Assert.True(RunUntil(signedIn, () => row.uiName!.Value == "Ada"));
            Assert.Equal(("1.", "321"), (row.uiRank!.Value, row.uiScore!.Value));
            Assert.False(signedIn.Scene.Find("GamesServiceSignIn")!.ActiveFlag);

            ButtonOf(signedIn, "WebTab").Click();
            Assert.True(signedIn.Scene.Find("LeaderboardList")!.ActiveFlag);
            Assert.False(signedIn.Scene.Find("GamesServiceList")!.ActiveFlag);
        }

        using var guestData = new TempDirectory();
        await using var guest = await GameSession.CreateAsync(2, new GameSettings { AdsEnabled = false }, guestData.Path, null, new ScreenArea(0, 0, 540, 960));
        Assert.True(RunUntil(guest, () => guest.Scene.Find("LeaderboardButton")!.ActiveFlag));
        ButtonOf(guest, "LeaderboardButton").Click();
        ButtonOf(guest, "GamesServiceTab").Click();
        guest.Scene.RunFrame(1 / 60f);
        Assert.True(guest.Scene.Find("GamesServiceSignIn")!.ActiveInScene);
        Assert.Equal("You are playing as a guest.", guest.Scene.Find("GamesServiceStatus")!.GetComponent<Text>()!.Value);

        // Without a player name the sign-in cannot work; the tab says what to do.
        ButtonOf(guest, "GamesServiceSignIn").Click();
        // Only the start of the message is compared, so the advice that follows can be reworded
        // without breaking the test.
        Assert.True(RunUntil(guest, () => guest.Scene.Find("GamesServiceStatus")!.GetComponent<Text>()!.Value.StartsWith("Sign-in failed", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task A_guest_who_signs_in_on_the_tab_posts_the_next_score_under_the_chosen_name()
    {
        using var data = new TempDirectory();
        var settings = new GameSettings { AdsEnabled = false };
        await using var session = await GameSession.CreateAsync(2, settings, data.Path, null, new ScreenArea(0, 0, 540, 960));
        var services = session.Services!;
        Assert.True(RunUntil(session, () => session.Scene.Find("LeaderboardButton")!.ActiveFlag));
        Assert.StartsWith("Guest_", Data.LocalUserName, StringComparison.Ordinal);

        // The player chooses a name (as the settings screen applies it) and signs in on the tab.
        session.Clients!.ApplyPlayerSettings(settings with { PlayerName = "Ada" });
        ButtonOf(session, "LeaderboardButton").Click();
        ButtonOf(session, "GamesServiceTab").Click();
        session.Scene.RunFrame(1 / 60f);
        ButtonOf(session, "GamesServiceSignIn").Click();
        // Applying the name did not sign the player in; the click did. The wait covers both the
        // service's state and the button's disappearance, as the tab may catch up in a later
        // frame.
        Assert.True(RunUntil(session, () => services.Games.IsAuthenticated && !session.Scene.Find("GamesServiceSignIn")!.ActiveFlag));
        Assert.Equal("Ada", Data.LocalUserName);
        ButtonOf(session, "CloseLeaderboardButton").Click();

        // The game ends: the web board gets the score as Ada's.
        Data.CurrentScore = 17;
        // Set after the score, so that 17 is already in place when the scene notices the end of
        // the game.
        Data.GameOver = 1;
        Assert.True(RunUntil(session, () => services.WebLeaderboard.SortedList().Any(r => r.Score == 17)));
        // Exactly one entry may hold 17: a second one under the guest name would fail here,
        // although the wait above would accept it.
        Assert.Equal(["Ada"], services.WebLeaderboard.SortedList().Where(r => r.Score == 17).Select(r => r.Name));
    }
}
