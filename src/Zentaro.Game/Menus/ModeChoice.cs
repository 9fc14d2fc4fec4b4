using Zentaro.Engine;
using Zentaro.Engine.Ui;
using Zentaro.Game.Replays;
using Zentaro.Game.State;

namespace Zentaro.Game.Menus;

/// <summary>
/// The pause menu's choice of mode for the next game: Classic (a seed of its own) or Daily (the day's seed, the same
/// board and draws for every player). A daily game must be played from the start of a run with the day's seed, so
/// that the services can play it back, so a change of mode, and every daily game, is a new run: the host is asked
/// for one when the next game starts (try-again), or at once while the game has not begun (no turn yet). The rules
/// are the same in both.
/// </summary>
public sealed class ModeChoice : Behaviour
{
    /// <summary>The entry in the menu: "Next game", Classic or Daily.</summary>
    public Choice? Control;

    /// <summary>The totals, to see whether the game has begun.</summary>
    public GameStats? Stats;

    private GameMode _current;
    private int _turnsAtGameStart;
    private int _phase;

    /// <summary>Names a daily run at the top of the screen; empty in a classic one.</summary>
    public Text? Label;

    /// <summary>The mode of this run (see <see cref="SetRun"/>).</summary>
    public GameMode Current => _current;

    /// <summary>Told by the host that built the scene which run it is.</summary>
    public void SetRun(GameMode mode, DateOnly? day)
    {
        _current = mode;
        Next = mode;
        if (Control is not null) Control.Index = (int)mode;
        if (Label is not null) Label.Value = mode == GameMode.Daily && day is { } d ? "Daily round " + DailyRound.Format(d) : "";
    }

    /// <summary>The turns made before the game running began, for <see cref="GameNotBegun"/>.</summary>
    public int TurnsAtGameStart => _turnsAtGameStart;

    /// <summary>Sets what the choice has seen of the game as another run stood (a game kept on its own goes on from there).</summary>
    public void Continue(int phase, int turnsAtGameStart)
    {
        _phase = phase;
        _turnsAtGameStart = turnsAtGameStart;
    }

    /// <summary>The mode the next game is played in.</summary>
    public GameMode Next { get; private set; }

    /// <summary>Set when the host should start a new run in this mode; the scene has then asked to quit.</summary>
    public GameMode? SwitchRequested { get; private set; }

    /// <summary>Whether the game running has had no turn yet (a new run then loses nothing).</summary>
    public bool GameNotBegun => Data.GameOver == GamePhase.Playing && (Stats?.TurnsStarted ?? 0) == _turnsAtGameStart;

    /// <summary>Chooses the mode of the next game (as the menu's entry does).</summary>
    public void Choose(GameMode mode)
    {
        Next = mode;
        if (Control is not null && Control.Index != (int)mode) Control.Index = (int)mode;
        if (mode != _current && GameNotBegun) Switch(mode);
    }

    /// <summary>
    /// The try-again button's handler: the next game starts, in the chosen mode. Another daily game is a new run too:
    /// it starts again from the day's board, which every player shares, and its replay holds that game alone, so
    /// that the services can check it however many games came before.
    /// </summary>
    public void NextGameStarts()
    {
        if (Next != _current || Next == GameMode.Daily) Switch(Next);
    }

    // The run ends here; the host sees why and starts the next one.
    private void Switch(GameMode mode)
    {
        SwitchRequested = mode;
        Log.Info($"The next game is {mode}: a new run starts.");
        Scene.Quit();
    }

    protected override void Update()
    {
        int phase = Data.GameOver;
        if (phase == GamePhase.Playing && _phase != GamePhase.Playing) _turnsAtGameStart = Stats?.TurnsStarted ?? 0;
        _phase = phase;
    }
}
