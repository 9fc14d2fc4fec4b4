using Zentaro.Engine;
using Zentaro.Engine.Ui;
using Zentaro.Game.Menus;
using Zentaro.Game.Platform;
using Zentaro.Game.State;

namespace Zentaro.Game.Services;

/// <summary>
/// The leaderboard panel's two tabs: "Web" (the web leaderboard's list) and "Games service" (the games service's
/// own board as <see cref="LeaderboardManager"/> loads it: rank, display name and score). Opening the second tab
/// starts a load; a guest is offered the sign-in instead.
/// </summary>
public sealed class GamesServiceTab : Behaviour
{
    /// <summary>The web leaderboard's list object, shown on the first tab.</summary>
    public SceneObject? WebList;

    /// <summary>The games-service list object, shown on the second tab.</summary>
    public SceneObject? GamesList;

    /// <summary>The games-service list.</summary>
    public ScrollList? List;

    /// <summary>The tab buttons.</summary>
    public Button? WebTabButton;

    /// <summary>The tab buttons.</summary>
    public Button? GamesTabButton;

    /// <summary>What the second tab says when it has no rows to show.</summary>
    public Text? Status;

    /// <summary>Offered to a guest on the second tab.</summary>
    public SceneObject? SignInButton;

    /// <summary>Loads the board.</summary>
    public LeaderboardManager? Manager;

    /// <summary>The games-service client (is the player signed in?).</summary>
    public IGamesService? Games;

    private static readonly Color Active = PanelStyle.Blue;
    private static readonly Color Idle = new(0.22f, 0.24f, 0.36f, 1);

    private int _shownLoads = -1;
    private bool _signingIn;
    private bool _signInFailed;

    /// <summary>True while the second tab is in front.</summary>
    public bool ShowingGamesService { get; private set; }

    /// <summary>Brings the web leaderboard's tab to the front.</summary>
    public void ShowWeb()
    {
        ShowingGamesService = false;
        Apply();
    }

    /// <summary>Brings the games-service tab to the front and loads its board (a guest is offered the sign-in).</summary>
    public void ShowGamesService()
    {
        ShowingGamesService = true;
        if (Games is { IsAuthenticated: true }) Manager?.AttemptToDisplayLeaderboard();
        Apply();
    }

    /// <summary>
    /// The guest's sign-in: signs in and, when that works, plays on under the signed-in name (the scores posted
    /// from then on carry it, not the guest name) and loads the board.
    /// </summary>
    public void SignIn()
    {
        if (Manager is null || Games is null || _signingIn) return;
        _signingIn = true;
        Games.Authenticate(success =>
        {
            _signingIn = false;
            _signInFailed = !success;
            if (success)
            {
                if (Games.LocalUserName is { Length: > 0 } name) Data.LocalUserName = name;
                Manager.DisplayLeaderboard();
            }

            Apply();
        });
        Apply();
    }

    protected override void Start() => Apply();

    // The rows arrive in a callback; the list shows them from the frame after.
    // The panel stands the game still while it is open, and still follows the replies.
    protected override bool UpdatesWhilePaused => true;

    protected override void Update()
    {
        if (!ShowingGamesService || Manager is null || Manager.LoadsCompleted == _shownLoads) return;
        _shownLoads = Manager.LoadsCompleted;
        Apply();
    }

    private void Apply()
    {
        WebList?.SetActive(!ShowingGamesService);
        GamesList?.SetActive(ShowingGamesService);
        if (WebTabButton is not null) WebTabButton.Color = ShowingGamesService ? Idle : Active;
        if (GamesTabButton is not null) GamesTabButton.Color = ShowingGamesService ? Active : Idle;

        bool guest = Games is not { IsAuthenticated: true };
        int rows = Manager?.Rows.Count ?? 0;
        SignInButton?.SetActive(ShowingGamesService && guest && !_signingIn);
        if (List is not null)
        {
            List.ItemCount = rows;
            List.Refresh();
        }

        if (Status is null) return;
        Status.SceneObject.SetActive(ShowingGamesService && rows == 0);
        Status.Value = _signingIn ? "Signing in..."
            : _signInFailed ? "Sign-in failed: choose a player name."
            : guest ? "You are playing as a guest."
            : Manager?.LoadsCompleted > 0 ? "No scores yet."
            : "Loading...";
    }
}
