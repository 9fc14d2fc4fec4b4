using System.Collections;

namespace Zentaro.Engine;

/// <summary>Where a behaviour stands in its life.</summary>
public enum BehaviourState
{
    Constructed,
    Started,
    Destroyed,
}

/// <summary>
/// Game logic attached to a scene object. The scene calls <see cref="Start"/> once before the behaviour's first
/// frame, <see cref="Update"/> every frame and <see cref="OnInterface"/> whenever the interface is drawn. An exception in
/// a hook is logged and counted, and ends that hook for this call only.
/// </summary>
public abstract class Behaviour : Component
{
    public bool Enabled { get; set; } = true;

    public BehaviourState State { get; internal set; }

    /// <summary>Added to the scene while it was paused: its creation hook may run in a paused frame.</summary>
    internal bool AddedWhilePaused { get; set; }

    /// <summary>True when the scene should call this behaviour's hooks.</summary>
    internal bool IsLive => Enabled && State != BehaviourState.Destroyed && SceneObject.ActiveInScene;

    public GameTime Time => Scene.Time;

    public GameRandom Random => Scene.Random;

    public InputState Input => Scene.Input;

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void OnInterface()
    {
    }

    /// <summary>
    /// True for interface work (a list that sizes itself to the replies, the pump of the replies themselves) whose
    /// per-frame hook also runs while the scene stands paused, so a panel opened over a paused game stays alive.
    /// Such a behaviour must leave the game's state alone, or a paused run would not end like an unpaused one.
    /// </summary>
    protected internal virtual bool UpdatesWhilePaused => false;

    /// <summary>Starts a resumable routine: it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        if (State == BehaviourState.Destroyed)
        {
            throw new InvalidOperationException(
                $"{GetType().Name} on '{SceneObject.Name}' was destroyed; start routines from a live object.");
        }

        if (SceneObject.IsTemplate)
        {
            throw new InvalidOperationException(
                $"{GetType().Name} is on the template '{SceneObject.Name}'; clone it into the scene first.");
        }

        return Scene.Routines.Start(this, routine);
    }

    /// <summary>Destroys a scene object at the end of the frame.</summary>
    public void Destroy(SceneObject target) => Scene.Destroy(target);

    protected override void OnCloned() => State = BehaviourState.Constructed;

    internal override void OnDestroyed()
    {
        State = BehaviourState.Destroyed;
        Scene.Routines.StopAll(this);
    }
}
