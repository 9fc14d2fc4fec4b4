using Zentaro.Engine;
using Zentaro.Engine.Ui;
using Zentaro.Game.Replays;

namespace Zentaro.Game.Menus;

/// <summary>
/// The keyboard focus of a panel that its own buttons open and close (the leaderboard): while it shows, its
/// controls share a focus that starts on the first of them, and the back action (Escape, the pad's east or start
/// button) presses its close button, so that the panel closes exactly as a click on it closes it. It reads no key
/// while the pause menu or a replay is in front of it.
/// </summary>
public sealed class PanelFocus : Behaviour, IHoldsBackKey
{
    private long _closedFrame = -1;

    /// <summary>Holds the panel's focus; it neither shows nor hides the panel.</summary>
    public PanelStack? Stack;

    public SceneObject? Panel;

    /// <summary>The button that closes the panel.</summary>
    public Button? CloseButton;

    public PauseMenu? Menu;

    public ReplayWatch? Watch;

    public bool HoldsBackKey => Stack is { Count: > 0 } || _closedFrame == Time.RealFrameCount;

    protected override void OnInterface()
    {
        if (Stack is null || Panel is null) return;
        bool shows = Panel.ActiveInScene;
        if (!shows)
        {
            Stack.Close();
            return;
        }

        if (Stack.Count == 0) Stack.Open(Panel);
        bool inFront = Menu is { IsOpen: true } || Watch is { Watching: true };
        Stack.Enabled = !inFront;
        if (inFront || !Input.GetCommandDown(MenuCommand.Back)) return;
        _closedFrame = Time.RealFrameCount;
        Stack.Close();
        CloseButton?.Click();
    }
}
