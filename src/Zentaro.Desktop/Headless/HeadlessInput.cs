using Zentaro.Desktop.Window;
using Zentaro.Engine;

namespace Zentaro.Desktop.Headless;

/// <summary>
/// The headless host's input queue: the scripted steps (the same script the window takes) enter the scene as
/// input queued for a frame, through the same pointer handling as the window's, on a 540 × 960 screen.
/// </summary>
/// <param name="startFrame">Host frames already run (the script goes on from there).</param>
internal sealed class HeadlessInput(Scene scene, string? script, long startFrame = 0)
{
    private const int Width = 540;
    private const int Height = 960;

    private readonly InputScript? _script = script is { Length: > 0 } s ? InputScript.Parse(s) : null;
    private readonly PointerInput _pointer = new();
    private readonly List<PointerSample> _samples = [];
    private long _frame = startFrame;

    /// <summary>Host frames run so far.</summary>
    public long Frame => _frame;

    /// <summary>Told of every scripted click before the button acts.</summary>
    public Action<Zentaro.Engine.Ui.Button>? Clicked
    {
        get => _pointer.Clicked;
        set => _pointer.Clicked = value;
    }

    /// <summary>Queues the next frame's scripted input and pauses or resumes the scene as the script says.</summary>
    public void BeforeFrame()
    {
        _frame++;
        if (_script is null) return;
        if (_script.PausedAt(_frame) is { } paused)
        {
            if (paused) scene.Pause();
            else scene.Resume();
        }

        if (_script.FocusAt(_frame) is { } focused) scene.FindComponent<Zentaro.Game.Menus.PauseMenu>()?.FocusChanged(focused);
        _script.QueueKeys(_frame, scene.Input);
        _samples.Clear();
        float wheel = _script.SamplesAt(_frame, _samples);
        if (_samples.Count == 0 && !_pointer.TouchPending) return;
        foreach (var (position, down) in _samples) _pointer.Take(scene, position, down, Width, Height);
        _pointer.Finish(scene, wheel, Width, Height);
    }
}
