using Zentaro.Game.Menus;

namespace Zentaro.Desktop.Runs;

/// <summary>
/// Scripted input (see <see cref="InputScript"/>) as a run's input source: it pauses or resumes the scene, takes the
/// focus away or gives it back, and queues keys as the script says for each host frame. Headless it also moves the
/// pointer (<paramref name="movePointer"/>); in the window the window feeds the scripted pointer with its own (see
/// <see cref="Samples"/>).
/// </summary>
/// <param name="menu">The pause menu that hears of the focus; null: nothing does.</param>
/// <param name="movePointer">Moves the pointer through the script's states of the frame, in order, and turns the wheel; null: the host reads <see cref="Samples"/>.</param>
internal sealed class ScriptInput(InputScript script, PauseMenu? menu, Action<IReadOnlyList<PointerSample>, float>? movePointer = null) : IInputSource
{
    private readonly List<PointerSample> _samples = [];

    /// <summary>The scripted pointer's states of the frame fed last, in order; none when the script leaves the pointer alone.</summary>
    public IReadOnlyList<PointerSample> Samples => _samples;

    /// <summary>The scripted wheel of the frame fed last.</summary>
    public float Wheel { get; private set; }

    /// <summary>Where the keys the script presses go instead of the scene (by key), while something in front takes them; null: to the scene.</summary>
    public bool[]? TakenKeys { get; set; }

    /// <summary>The script of <paramref name="text"/>, or null for none.</summary>
    public static ScriptInput? Parse(string? text, PauseMenu? menu, Action<IReadOnlyList<PointerSample>, float>? movePointer = null) =>
        text is { Length: > 0 } ? new ScriptInput(InputScript.Parse(text), menu, movePointer) : null;

    public void Feed(FrameDriver driver)
    {
        ArgumentNullException.ThrowIfNull(driver);
        long frame = driver.HostFrame;
        var scene = driver.Scene;
        if (script.PausedAt(frame) is { } paused)
        {
            if (paused) scene.Pause();
            else scene.Resume();
        }

        if (script.FocusAt(frame) is { } focused) menu?.FocusChanged(focused);
        script.QueueKeys(frame, scene.Input, TakenKeys);
        _samples.Clear();
        Wheel = script.SamplesAt(frame, _samples);
        movePointer?.Invoke(_samples, Wheel);
    }
}
