using Zentaro.Engine;
using Zentaro.Engine.Ui;
using Zentaro.Game.State;

namespace Zentaro.Game.Menus;

/// <summary>
/// The small Settings button at the top of the board: it shows at the start of a run, until the first swipe, while
/// nothing stands in front of the board, so a player can set the game up before playing without looking for Escape.
/// </summary>
public sealed class SettingsShortcut : Behaviour
{
    public Button? Button;

    public PauseMenu? Menu;

    /// <summary>The run's totals; the first turn hides the button for the rest of the run.</summary>
    public GameStats? Stats;

    /// <summary>Whether the button shows now.</summary>
    public bool Showing => Button is { SceneObject.ActiveFlag: true };

    protected override void OnInterface()
    {
        bool show = Stats is { TurnsStarted: 0 } && Data.GameOver == GamePhase.Playing && Menu is { OpenPanel: null } && !Scene.IsPaused;
        Button?.SceneObject.SetActive(show);
    }
}
