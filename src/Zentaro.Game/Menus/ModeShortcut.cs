using Zentaro.Engine;
using Zentaro.Engine.Ui;
using Zentaro.Game.Replays;
using Zentaro.Game.State;

namespace Zentaro.Game.Menus;

/// <summary>
/// The small button under the score at the start of a run, until its first turn: "Play today's daily" in a classic
/// run, "Play classic" in a daily one. It chooses the other mode as the pause menu's "Next game" does, and since the
/// game has not begun, the new run starts at once.
/// </summary>
public sealed class ModeShortcut : Behaviour
{
    public Button? Button;

    public ModeChoice? Choice;

    public PauseMenu? Menu;

    /// <summary>The run's totals; the first turn hides the button for the rest of the run.</summary>
    public GameStats? Stats;

    /// <summary>Whether the button shows now.</summary>
    public bool Showing => Button is { SceneObject.ActiveFlag: true };

    /// <summary>The button's press: the other mode.</summary>
    public void Press()
    {
        if (Choice is not null) Choice.Choose(Choice.Current == GameMode.Daily ? GameMode.Classic : GameMode.Daily);
    }

    protected override void OnInterface()
    {
        if (Button is null) return;
        bool show = Stats is { TurnsStarted: 0 } && Data.GameOver == GamePhase.Playing && Menu is { OpenPanel: null } && !Scene.IsPaused && Choice is not null;
        Button.SceneObject.SetActive(show);
        if (show) Button.Caption = Choice!.Current == GameMode.Daily ? "Play classic" : "Play today's daily";
    }
}
