using Zentaro.Engine;
using Zentaro.Engine.Ui;
using Zentaro.Game.Replays;
using Zentaro.Game.State;

namespace Zentaro.Game.Menus;

/// <summary>
/// The buttons on the screen round the board (the leaderboard button, the update offer, the banner, the shortcuts
/// of a run's start and, at a game's end, the results card's buttons) share one keyboard focus: a panel stack over
/// the screen's object, which shows whether it holds the focus or not. In play the board has the keys; the next
/// action (Tab, the pad's select button) hands them to the screen's buttons and the back action (Escape, the pad's
/// east or start button) hands them back. At a game's end the focus is on try-again while the card shows. Nothing
/// here takes a key while a menu, the leaderboard or a replay is in front.
/// </summary>
public sealed class ScreenFocus : Behaviour, IHoldsBackKey
{
    private bool _fromPlay;
    private long _letGoFrame = -1;

    /// <summary>Holds the focus of the screen's buttons; it neither shows nor hides them.</summary>
    public PanelStack? Stack;

    /// <summary>The object the screen's buttons are under.</summary>
    public SceneObject? Screen;

    public PauseMenu? Menu;

    public ReplayWatch? Watch;

    /// <summary>Whether the screen's buttons have the keys: the board's cursor and turns leave them alone.</summary>
    public bool HasKeys => Stack is { Count: > 0 };

    /// <summary>Taken from play: the back keys hand the focus back to the board rather than pause.</summary>
    public bool HoldsBackKey => (_fromPlay && HasKeys) || _letGoFrame == Time.RealFrameCount;

    /// <summary>Gives the focus to <paramref name="control"/> (try-again, when the card shows); the board keeps no keys meanwhile.</summary>
    public void Hold(Control? control)
    {
        if (Stack is null || Screen is null) return;
        if (Stack.Count == 0) Stack.Open(Screen);
        _fromPlay = false;
        if (control is not null) Stack.Focus(control);
    }

    /// <summary>Hands the keys back to the board.</summary>
    public void Release()
    {
        _fromPlay = false;
        Stack?.Close();
    }

    protected override void OnInterface()
    {
        if (Stack is null || Screen is null) return;
        bool inFront = Menu?.OpenPanel is not null || Watch is { Watching: true };
        Stack.Enabled = !inFront;
        if (inFront) return;

        var input = Input;
        if (Stack.Count == 0)
        {
            bool next = input.GetCommandDown(MenuCommand.Next), previous = input.GetCommandDown(MenuCommand.Previous);
            if (Data.GameOver != GamePhase.Playing || !(next || previous)) return;
            Stack.Open(Screen);
            if (previous) Stack.MoveFocus(-1);
            // With no button to take it, the focus stays on the board.
            if (Stack.Focused is null) Stack.Close();
            else _fromPlay = true;
            return;
        }

        if (_fromPlay && input.GetCommandDown(MenuCommand.Back))
        {
            _letGoFrame = Time.RealFrameCount;
            Release();
        }
    }
}
