using System.Numerics;
using Zentaro.Engine.Audio;
using Zentaro.Engine.Physics;

namespace Zentaro.Engine;

/// <summary>
/// The running scene: its objects, behaviours, routines, physics, time, input and randomness, and the one place
/// where the order of a frame is written down (<see cref="RunFrame"/>).
/// </summary>
public sealed class Scene : IDisposable
{
    private readonly List<SceneObject> _objects = [];
    private readonly Dictionary<string, List<SceneObject>> _byTag = [];
    // Behaviours whose class has a per-frame hook, and those with an interface hook, each in creation order.
    private readonly List<Behaviour> _updating = [];
    private readonly List<Behaviour> _drawing = [];
    private readonly List<Behaviour> _notStarted = [];
    private readonly List<SceneObject> _destroyQueue = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<object> _pausedBy = [];
    private long _nextCreationNumber;

    // Who pauses when the host calls Pause() without naming a holder.
    private static readonly object HostHolder = new();

    public Scene(int seed = 0, IAudioBackend? audio = null, bool multithreadedPhysics = false)
    {
        Random = new GameRandom(seed);
        Audio = audio ?? SilentAudioBackend.Instance;
        Physics = new PhysicsWorld(multithreadedPhysics);
        Colliders = new ColliderSet(this);
        Routines = new RoutineScheduler(this);
    }

    public GameTime Time { get; } = new();

    public GameRandom Random { get; }

    public InputState Input { get; } = new();

    public RoutineScheduler Routines { get; }

    public PhysicsWorld Physics { get; }

    internal ColliderSet Colliders { get; }

    public IAudioBackend Audio { get; }

    /// <summary>Sees the ray casts of the scene (a recording or a replay); null for none.</summary>
    public IRaycastLog? RaycastLog { get; set; }

    /// <summary>Exceptions thrown by hooks and routines so far (each was logged).</summary>
    public int ExceptionCount { get; private set; }

    /// <summary>Objects in the scene, in creation order (templates are not listed).</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>The first active camera.</summary>
    public Camera? ActiveCamera
    {
        get
        {
            foreach (var c in _cameras)
            {
                if (c.SceneObject.ActiveInScene && !c.SceneObject.IsDestroyed) return c;
            }

            return null;
        }
    }

    /// <summary>
    /// Whether the scene stands still: a frame then runs only the input, the creation hooks of behaviours added
    /// while paused, the drawing, the interface hooks and the deferred destroys. Game time, physics, per-frame
    /// hooks and routines wait where they were, so a paused and resumed run goes on exactly as if it never paused.
    /// </summary>
    public bool IsPaused => _pausedBy.Count > 0;

    /// <summary>
    /// Stands the scene still from the next frame on (see <see cref="IsPaused"/>) on behalf of
    /// <paramref name="holder"/> (a menu, an ad card, a replay): the scene goes on only when every holder has
    /// resumed, so one that closes never lets the game run behind another still in front. A second call by the
    /// same holder does nothing.
    /// </summary>
    public void Pause(object holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        if (!_pausedBy.Contains(holder)) _pausedBy.Add(holder);
    }

    /// <summary>Takes back <paramref name="holder"/>'s pause; the scene goes on from where it stood once no holder is left.</summary>
    public void Resume(object holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        _pausedBy.Remove(holder);
    }

    /// <summary>Pauses on behalf of the host itself (a script's pause step, a replay's).</summary>
    public void Pause() => Pause(HostHolder);

    /// <summary>Takes back the host's own pause.</summary>
    public void Resume() => Resume(HostHolder);

    /// <summary>Set by a behaviour that asks the application to quit; the host ends after the frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>Creates an empty object in the scene.</summary>
    public SceneObject CreateObject(string name) => CreateObject(name, 0);

    /// <summary>
    /// Creates an empty object in the scene with room for <paramref name="components"/> components, for objects made
    /// by the hundred whose parts are known (a burst's pieces): its list of components then never grows.
    /// </summary>
    public SceneObject CreateObject(string name, int components)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(components);
        var o = new SceneObject(this, name, isTemplate: false, components) { CreationNumber = _nextCreationNumber++ };
        _objects.Add(o);
        return o;
    }

    /// <summary>Creates a template: an object outside the scene that is only cloned.</summary>
    public SceneObject CreateTemplate(string name) => new(this, name, isTemplate: true);

    /// <summary>Clones an object or template into the scene, with its transform, tag and components.</summary>
    public SceneObject Clone(SceneObject original) =>
        Clone(original, original.Transform.Position, original.Transform.Rotation);

    /// <summary>Clones an object or template into the scene at a position and rotation.</summary>
    public SceneObject Clone(SceneObject original, Vector3 position, Quaternion rotation)
    {
        var clone = new SceneObject(this, original.Name, isTemplate: false)
        {
            CreationNumber = _nextCreationNumber++,
            Parent = original.Parent,
        };
        clone.Tag = original.Tag;
        clone.Transform.CopyFrom(original.Transform);
        clone.Transform.Position = position;
        clone.Transform.Rotation = rotation;
        clone.SetActive(original.ActiveFlag);
        _objects.Add(clone);
        original.CloneComponentsInto(clone);
        return clone;
    }

    /// <summary>Active scene objects carrying the tag, in creation order; never a template.</summary>
    public SceneObject[] FindTagged(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return [];
        int n = 0;
        foreach (var o in list)
        {
            if (o.ActiveInScene) n++;
        }

        var result = new SceneObject[n];
        int i = 0;
        foreach (var o in list)
        {
            if (o.ActiveInScene) result[i++] = o;
        }

        return result;
    }

    /// <summary>
    /// Whether <see cref="FindTagged"/> would now return exactly these objects in this order; allocates
    /// nothing, so a caller can keep an earlier search for as long as this holds.
    /// </summary>
    public bool IsTagSearchUnchanged(string tag, ReadOnlySpan<SceneObject> found)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return found.IsEmpty;
        int n = 0;
        foreach (var o in list)
        {
            if (!o.ActiveInScene) continue;
            if (n == found.Length || !ReferenceEquals(found[n], o)) return false;
            n++;
        }

        return n == found.Length;
    }

    /// <summary>The first scene object with the name, or null.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var o in _objects)
        {
            if (o.Name == name && !o.IsDestroyed) return o;
        }

        return null;
    }

    /// <summary>The first component of the type on any live scene object, or null.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var o in _objects)
        {
            if (!o.IsDestroyed && o.GetComponent<T>() is { } c) return c;
        }

        return null;
    }

    /// <summary>Destroys an object at the end of the frame; a second call does nothing.</summary>
    public void Destroy(SceneObject target)
    {
        if (target.IsTemplate) throw new InvalidOperationException($"'{target.Name}' is a template; templates are not destroyed.");
        if (target.IsDestroyed || target.DestroyPending) return;
        target.DestroyPending = true;
        _destroyQueue.Add(target);
    }

    /// <summary>
    /// Runs one frame, in this order: time advances; input is sampled; creation hooks of behaviours not yet
    /// started; physics step; per-frame hooks; routines waiting for the next frame or for seconds; drawing;
    /// interface hooks; end-of-frame routines; deferred destroys.
    /// <para>
    /// A paused frame (<see cref="IsPaused"/>) keeps only: real time advances (game time does not); input is
    /// sampled; creation hooks of behaviours added while paused (those added by the game before the pause start
    /// in the game frame they would have started in, except interface behaviours that update while paused,
    /// <see cref="Behaviour.UpdatesWhilePaused"/>); the per-frame hooks of those interface behaviours; drawing;
    /// interface hooks; deferred destroys.
    /// </para>
    /// </summary>
    public void RunFrame(float deltaTime, Action? draw = null)
    {
        if (IsPaused)
        {
            Time.AdvancePaused(deltaTime);
            Input.Sample();
            StartNewBehaviours(onlyAddedWhilePaused: true);
            RunHook(interfacePass: false, onlyWhilePaused: true);
            draw?.Invoke();
            DrawInterfaces();
            FlushDestroys();
            return;
        }

        Time.Advance(deltaTime);
        Input.Sample();
        StartNewBehaviours(onlyAddedWhilePaused: false);
        Colliders.Step(deltaTime);
        UpdateBehaviours();
        Routines.ResumeFrameAndTimeWaits();
        draw?.Invoke();
        DrawInterfaces();
        Routines.ResumeEndOfFrameWaits();
        FlushDestroys();
    }

    /// <summary>
    /// Runs the creation hooks of the behaviours not started yet, outside a frame: a scene that is to go on from a
    /// kept point gets its objects set up first, and is then set to that point before its next frame.
    /// </summary>
    public void StartBehaviours() => StartNewBehaviours(onlyAddedWhilePaused: false);

    /// <summary>
    /// Draws the scene as it stands and nothing else: no time, no input (what is queued stays queued), no hook,
    /// no routine, no destroy. For a window that must repaint between frames (resized, uncovered).
    /// </summary>
    public void Repaint(Action draw)
    {
        ArgumentNullException.ThrowIfNull(draw);
        draw();
    }

    internal void OnComponentAdded(Component component)
    {
        switch (component)
        {
            case Behaviour b:
                b.AddedWhilePaused = IsPaused;
                var hooks = BehaviourHookTable.Of(b);
                if ((hooks & BehaviourHooks.Update) != 0) _updating.Add(b);
                if ((hooks & BehaviourHooks.OnInterface) != 0) _drawing.Add(b);
                _notStarted.Add(b);
                break;
            case Camera c:
                _cameras.Add(c);
                break;
            case Collider col:
                Colliders.Add(col);
                break;
        }
    }

    internal void OnTagChanged(SceneObject o) => IndexTag(o);

    internal void ReportException(Behaviour owner, string hook, Exception e)
    {
        ExceptionCount++;
        Log.Error($"{owner.GetType().Name}.{hook} on '{owner.SceneObject.Name}': {e.GetType().Name}: {e.Message}");
    }

    private void IndexTag(SceneObject o)
    {
        if (o.IndexedTag is { } old && _byTag.TryGetValue(old, out var previous)) previous.Remove(o);
        o.IndexedTag = null;
        if (o.Tag == SceneObject.Untagged) return;
        o.IndexedTag = o.Tag;
        if (!_byTag.TryGetValue(o.Tag, out var tagged)) _byTag[o.Tag] = tagged = [];
        // Keep creation order whatever the order of tagging.
        int at = tagged.Count;
        while (at > 0 && tagged[at - 1].CreationNumber > o.CreationNumber) at--;
        tagged.Insert(at, o);
    }

    private void StartNewBehaviours(bool onlyAddedWhilePaused)
    {
        // A behaviour added by another's creation hook starts in this same pass.
        for (int i = 0; i < _notStarted.Count; i++)
        {
            var b = _notStarted[i];
            if (b.State != BehaviourState.Constructed || !b.IsLive || (onlyAddedWhilePaused && !b.AddedWhilePaused && !b.UpdatesWhilePaused)) continue;
            b.State = BehaviourState.Started;
            try
            {
                b.Start();
            }
            catch (Exception e)
            {
                ReportException(b, nameof(Behaviour.Start), e);
            }
        }

        _notStarted.RemoveAll(static b => b.State != BehaviourState.Constructed);
    }

    private void UpdateBehaviours() => RunHook(interfacePass: false);

    private void DrawInterfaces() => RunHook(interfacePass: true);

    // Behaviours added during the pass wait for their creation hook in the next frame.
    private void RunHook(bool interfacePass, bool onlyWhilePaused = false)
    {
        var behaviours = interfacePass ? _drawing : _updating;
        int count = behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = behaviours[i];
            if (b.State != BehaviourState.Started || !b.IsLive || (onlyWhilePaused && !b.UpdatesWhilePaused)) continue;
            try
            {
                if (interfacePass) b.OnInterface();
                else b.Update();
            }
            catch (Exception e)
            {
                ReportException(b, interfacePass ? nameof(Behaviour.OnInterface) : nameof(Behaviour.Update), e);
            }
        }
    }

    private void FlushDestroys()
    {
        if (_destroyQueue.Count == 0) return;
        foreach (var o in _destroyQueue)
        {
            o.IsDestroyed = true;
            foreach (var c in o.Components) c.OnDestroyed();
            if (o.IndexedTag is { } tag && _byTag.TryGetValue(tag, out var tagged)) tagged.Remove(o);
        }

        _destroyQueue.Clear();
        _objects.RemoveAll(static o => o.IsDestroyed);
        _updating.RemoveAll(static b => b.State == BehaviourState.Destroyed);
        _drawing.RemoveAll(static b => b.State == BehaviourState.Destroyed);
        _notStarted.RemoveAll(static b => b.State == BehaviourState.Destroyed);
        _cameras.RemoveAll(static c => c.SceneObject.IsDestroyed);
    }

    public void Dispose()
    {
        Colliders.LetGo();
        Physics.Dispose();
    }
}
