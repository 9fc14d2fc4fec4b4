namespace Zentaro.Engine;

/// <summary>A part of a scene object: data (mesh, collider, widget) or behaviour.</summary>
public abstract class Component
{
    private SceneObject? _sceneObject;

    /// <summary>The object this component belongs to.</summary>
    public SceneObject SceneObject =>
        _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object yet.");

    public Transform Transform => SceneObject.Transform;

    public Scene Scene => SceneObject.Scene;

    internal bool IsAttached => _sceneObject is not null;

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    /// <summary>A copy for a clone of the owner: by default every field is copied as it stands.</summary>
    internal Component CloneFor()
    {
        var copy = (Component)MemberwiseClone();
        copy._sceneObject = null;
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
