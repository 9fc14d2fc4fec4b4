using Zentaro.Engine;

namespace Zentaro.Desktop.Runs;

/// <summary>
/// Runs the frames of one scene the same way in every host: the input sources queue the frame's input, in the
/// order they were added; the observers hear of the frame before and after it runs. A host owns the clock (how long
/// a frame is, when the run stops) and what is shown; the order of the work inside a frame is here only, which is
/// what makes a headless run, a window run and a replay of either play the same game.
/// </summary>
internal sealed class FrameDriver(Scene scene, long firstHostFrame = 0)
{
    /// <summary>
    /// Held while a frame and its observers run. A signal that ends the process takes it first, so the process
    /// ends between two frames: the files one frame asks for (a game's score file and its stats row) are all
    /// asked for, and written before it ends, or none is.
    /// </summary>
    public static readonly Lock Running = new();

    private readonly List<IInputSource> _sources = [];
    private readonly List<IFrameObserver> _observers = [];

    public Scene Scene { get; } = scene;

    /// <summary>Host frames run so far, paused ones included (a script counts in these); a host that goes on in a new scene carries it over.</summary>
    public long HostFrame { get; set; } = firstHostFrame;

    /// <summary>The game seconds the coming frame advances; a source that plays recorded frames sets it as it feeds them.</summary>
    public float Step { get; set; }

    /// <summary>Adds an input source after those already there (at the front with <paramref name="first"/>).</summary>
    public FrameDriver Add(IInputSource source, bool first = false)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (first) _sources.Insert(0, source);
        else _sources.Add(source);
        return this;
    }

    /// <summary>Adds an observer after those already there.</summary>
    public FrameDriver Add(IFrameObserver observer)
    {
        ArgumentNullException.ThrowIfNull(observer);
        _observers.Add(observer);
        return this;
    }

    /// <summary>Adds what is both (a bot: it swipes before the frame and presses try-again after it).</summary>
    public FrameDriver AddBoth<T>(T part)
        where T : IInputSource, IFrameObserver
    {
        Add((IInputSource)part);
        return Add((IFrameObserver)part);
    }

    /// <summary>Runs one frame of <paramref name="step"/> seconds; returns whether the scene stood still in it.</summary>
    /// <param name="draw">Draws the frame inside it (the window); null headless.</param>
    /// <param name="mayBeLast">Whether the host may stop after this frame: what the run shows then must be in by its end.</param>
    public bool Run(float step, Action? draw = null, bool mayBeLast = false)
    {
        using var running = Running.EnterScope();
        Step = step;
        HostFrame++;
        foreach (var source in _sources) source.Feed(this);
        bool paused = Scene.IsPaused;
        foreach (var observer in _observers) observer.BeforeFrame(Step, mayBeLast);
        Scene.RunFrame(Step, draw);
        foreach (var observer in _observers) observer.AfterFrame(paused);
        return paused;
    }
}
