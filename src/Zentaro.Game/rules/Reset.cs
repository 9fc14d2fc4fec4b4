using Zentaro.Engine;
using Zentaro.Engine.Ui;

namespace Zentaro.Game;

/// <summary>The try-again button: sets <see cref="Data"/> up for a new game; the frame loop then restarts the board.</summary>
public sealed class Reset : Behaviour
{
    private Button? _button;

    protected override void Start()
    {
        _button = GameObject.RequireComponent<Button>();
        _button.AddClickHandler(TaskOnClick);
    }

    /// <summary>The click handler: time, ad counter, score, then the try-again phase.</summary>
    public void TaskOnClick()
    {
        Data.TimeLeft = Data.DefaultTimeLeft;
        Data.ADMOBCOUNTER++;
        Data.CurrentScore = 0;
        Data.GameOver = 3;
    }
}
