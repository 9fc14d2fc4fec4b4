using Zentaro.Engine;
using Zentaro.Game.State;

namespace Zentaro.Game.Rules;

/// <summary>
/// The try-again button: sets <see cref="Data"/> up for a new game; the frame loop then restarts the board. The
/// game's builder hands the press to the button as it makes it (<see cref="HandlePresses"/>), so that a press works
/// whenever the button shows, even before the behaviour's first frame (the button lives on the results card,
/// hidden at the start); otherwise the behaviour's first frame does.
/// </summary>
public sealed class Reset : Behaviour
{
    private bool _handling;

    /// <summary>Gives <paramref name="button"/> the try-again press (once).</summary>
    public void HandlePresses(Engine.Ui.Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (_handling) return;
        _handling = true;
        button.AddClickHandler(TaskOnClick);
    }

    protected override void Start() => HandlePresses(SceneObject.GetRequiredComponent<Engine.Ui.Button>());

    /// <summary>The click handler: time, ad counter, score, then the try-again phase.</summary>
    public void TaskOnClick()
    {
        Data.TimeLeft = Data.DefaultTimeLeft;
        Data.ADMOBCOUNTER++;
        Data.CurrentScore = 0;
        Data.GameOver = GamePhase.TryAgain;
    }
}
