namespace Zentaro.Engine;

/// <summary>A part of a scene object: data (mesh, collider, widget) or behaviour.</summary>
public abstract class Component
{
    private GameObject? _gameObject;

    /// <summary>The object this component belongs to.</summary>
    public GameObject GameObject =>
        _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object yet.");

    public Transform Transform => GameObject.Transform;

    public Scene Scene => GameObject.Scene;

    internal bool IsAttached => _gameObject is not null;

    internal void Attach(GameObject owner) => _gameObject = owner;

    /// <summary>A copy for a clone of the owner: by default every field is copied as it stands.</summary>
    internal Component CloneFor()
    {
        var copy = (Component)MemberwiseClone();
        copy._gameObject = null;
        copy.OnCloned();
        return copy;
    }

    /// <summary>Resets per-instance state in a fresh copy made for a clone.</summary>
    protected virtual void OnCloned()
    {
    }

    /// <summary>Called when the owner leaves the scene.</summary>
    internal virtual void OnDestroyed()
    {
    }
}
