using Zentaro.Engine;
using Zentaro.Game.State;

namespace Zentaro.Desktop;

/// <summary>
/// Counts, in a window run, what the headless host counts for its summary line: swipes (a press and its release)
/// and games (each end of a game).
/// </summary>
internal sealed class RunCounter : Behaviour
{
    private bool _wasOver;

    public int Swipes { get; private set; }

    public int Games { get; private set; }

    protected override void Update()
    {
        for (int i = 0; i < Input.TouchCount; i++)
        {
            if (Input.GetTouch(i).Phase == TouchPhase.Ended) Swipes++;
        }

        bool over = GamePhase.IsOver(Data.GameOver);
        if (over && !_wasOver) Games++;
        _wasOver = over;
    }
}
