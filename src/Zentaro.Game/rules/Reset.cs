using Zentaro.Engine;

namespace Zentaro.Game;

/// <summary>
/// The try-again button: sets <see cref="Data"/> up for a new game; the frame loop then restarts the board. The
/// builder gives the button <see cref="TaskOnClick"/> as it makes it, so a press works whenever the button shows,
/// even before the behaviour's first frame (the button lives on the results card, hidden at the start).
/// </summary>
public sealed class Reset : Behaviour
{

    /// <summary>The click handler: time, ad counter, score, then the try-again phase.</summary>
    public void TaskOnClick()
    {
        Data.TimeLeft = Data.DefaultTimeLeft;
        Data.ADMOBCOUNTER++;
        Data.CurrentScore = 0;
        Data.GameOver = 3;
    }
}
