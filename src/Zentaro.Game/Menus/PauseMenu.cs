using Zentaro.Engine;
using Zentaro.Engine.Ui;
using Zentaro.Game.Actions;
using Zentaro.Game.State;

namespace Zentaro.Game.Menus;

/// <summary>
/// The pause menu and everything that stands the game still around it. The Pause action opens the menu over the
/// dimmed board and pauses the scene; Resume or the Pause/back key closes it again. Losing the window's focus
/// pauses the same way (when <see cref="PauseOnFocusLoss"/> is on), and the game then counts 3-2-1 before it goes
/// on, so the player is back at the board first. Opening the leaderboard panel during a game pauses it until the
/// panel closes. The Quit action quits from anywhere, paused or not.
/// </summary>
/// <remarks>
/// Everything here runs in the interface hook, which a paused scene still calls. The menu and the panel each hold
/// a pause of their own, so closing one never lets the game run behind another (a full-window ad, a scripted pause).
/// </remarks>
public sealed class PauseMenu : Behaviour
{
    /// <summary>Seconds of the count after an automatic pause.</summary>
    public const float CountdownSeconds = 3;

    // The panel holds a pause of its own, so the menu and the panel never let go of each other's.
    private readonly object _leaderboardHold = new();
    private bool _automatic;
    private long _closedFrame = -1;
    private float _countdown;

    /// <summary>Holds the menu's panels.</summary>
    public PanelStack? Stack;

    /// <summary>The menu itself: Resume, Settings, How to play, Stats, Quit.</summary>
    public SceneObject? MenuPanel;

    /// <summary>The page that the menu's Settings opens; its controls are the host's to add.</summary>
    public SceneObject? SettingsPanel;

    /// <summary>The how-to-play page.</summary>
    public SceneObject? HowToPlayPanel;

    /// <summary>The stats page, and what fills it each time it opens.</summary>
    public SceneObject? StatsPanel;

    public StatsPage? Stats;

    /// <summary>Darkens the board while the menu or the count shows.</summary>
    public SceneObject? Dim;

    /// <summary>Shows the count after an automatic pause.</summary>
    public Text? CountdownText;

    /// <summary>Further pages (the settings' own pages) and the names <see cref="OpenPanel"/> gives them.</summary>
    public List<(SceneObject Page, string Name)> NamedPages { get; } = [];

    /// <summary>The leaderboard panel's object; while it shows during a game, the game stands still.</summary>
    public SceneObject? LeaderboardPanel;

    /// <summary>What the back keys leave before the menu: while one of them holds those keys, the pause key is its.</summary>
    public List<IHoldsBackKey> InFront { get; } = [];

    /// <summary>Whether losing the window's focus pauses the game.</summary>
    public bool PauseOnFocusLoss { get; set; } = true;

    /// <summary>Whether the menu (or one of its pages) is open.</summary>
    public bool IsOpen => Stack is { Count: > 0 };

    /// <summary>Whether the 3-2-1 count runs.</summary>
    public bool IsCountingDown => _countdown > 0;

    /// <summary>What is open in front of the board: "pause", "settings", "howToPlay", "stats", "leaderboard", "countdown", or null.</summary>
    public string? OpenPanel
    {
        get
        {
            if (Stack?.Top is { } top)
            {
                if (ReferenceEquals(top, SettingsPanel)) return "settings";
                if (ReferenceEquals(top, HowToPlayPanel)) return "howToPlay";
                if (ReferenceEquals(top, StatsPanel)) return "stats";
                foreach (var (page, name) in NamedPages)
                {
                    if (ReferenceEquals(top, page)) return name;
                }

                return "pause";
            }

            if (IsCountingDown) return "countdown";
            return LeaderboardPanel is { ActiveFlag: true } ? "leaderboard" : null;
        }
    }

    /// <summary>Opens the menu and stands the game still; nothing when it is open already.</summary>
    public void Open() => OpenFor(automatic: false);

    /// <summary>Closes the menu; the game goes on at once, or after the count when the pause was automatic.</summary>
    public void Resume() => Stack?.Close();

    /// <summary>Opens the settings page over the menu, opening the menu first when it is closed.</summary>
    public void OpenSettings()
    {
        Open();
        OpenPage(SettingsPanel);
    }

    /// <summary>Opens the how-to-play page over the menu.</summary>
    public void OpenHowToPlay() => OpenPage(HowToPlayPanel);

    /// <summary>Opens the stats page over the menu, read afresh from the player's history.</summary>
    public void OpenStats()
    {
        if (Stack is null || StatsPanel is null || !IsOpen || ReferenceEquals(Stack.Top, StatsPanel)) return;
        Stats?.Refresh();
        Stack.Open(StatsPanel);
    }

    /// <summary>Told by the host whenever the window gains or loses the focus (minimised counts as lost).</summary>
    public void FocusChanged(bool focused)
    {
        if (!focused && PauseOnFocusLoss && Data.GameOver == GamePhase.Playing) OpenFor(automatic: true);
    }

    /// <summary>Called when the leaderboard panel opens: a running game waits for it.</summary>
    public void LeaderboardOpened()
    {
        if (Data.GameOver == GamePhase.Playing) Scene.Pause(_leaderboardHold);
    }

    /// <summary>Called when the leaderboard panel closes: the game it paused goes on.</summary>
    public void LeaderboardClosed() => Scene.Resume(_leaderboardHold);

    protected override void Start()
    {
        if (Stack is not null) Stack.Closed += OnMenuClosed;
        Dim?.SetActive(false);
        CountdownText?.SceneObject.SetActive(false);
    }

    protected override void OnInterface()
    {
        var input = Input;
        // A key being rebound on the settings page is the binding's alone.
        if (Stack is { KeysTaken: true }) return;
        if (input.GetActionDown(GameAction.Quit))
        {
            Scene.Quit();
            return;
        }

        if (IsCountingDown) Count(input);
        else if (!IsOpen && _closedFrame != Time.RealFrameCount && input.GetActionDown(GameAction.Pause) && !PauseKeyTaken()) Open();
    }

    private bool PauseKeyTaken()
    {
        foreach (var holder in InFront)
        {
            if (holder.HoldsBackKey) return true;
        }

        return false;
    }

    private void Count(InputState input)
    {
        // The key that would pause stops the count and shows the menu again.
        if (input.GetActionDown(GameAction.Pause) && _closedFrame != Time.RealFrameCount)
        {
            _countdown = 0;
            CountdownText?.SceneObject.SetActive(false);
            OpenFor(automatic: true);
            return;
        }

        _countdown -= Time.RealDeltaTime;
        if (_countdown > 0)
        {
            if (CountdownText is { } text) text.Value = CountdownLabel(_countdown);
            return;
        }

        _countdown = 0;
        CountdownText?.SceneObject.SetActive(false);
        Dim?.SetActive(false);
        EndPause();
    }

    /// <summary>The figure the count shows with <paramref name="secondsLeft"/> to go: "3", "2", "1".</summary>
    public static string CountdownLabel(float secondsLeft) => Math.Clamp((int)MathF.Ceiling(secondsLeft), 1, 3) switch
    {
        3 => "3",
        2 => "2",
        _ => "1",
    };

    private void OpenFor(bool automatic)
    {
        if (Stack is null || MenuPanel is null || IsOpen) return;
        Scene.Pause(this);
        _automatic |= automatic;
        _countdown = 0;
        CountdownText?.SceneObject.SetActive(false);
        Dim?.SetActive(true);
        Stack.Open(MenuPanel);
    }

    /// <summary>Opens a page over the open menu (or over another page).</summary>
    public void OpenPage(SceneObject? page)
    {
        if (Stack is null || page is null || !IsOpen || ReferenceEquals(Stack.Top, page)) return;
        Stack.Open(page);
    }

    private void OnMenuClosed()
    {
        _closedFrame = Time.RealFrameCount;
        if (_automatic)
        {
            _countdown = CountdownSeconds;
            if (CountdownText is { } text)
            {
                text.Value = CountdownLabel(_countdown);
                text.SceneObject.SetActive(true);
            }

            return;
        }

        Dim?.SetActive(false);
        EndPause();
    }

    private void EndPause()
    {
        _automatic = false;
        Scene.Resume(this);
    }
}
