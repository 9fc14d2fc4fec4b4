namespace Zentaro.Engine;

/// <summary>
/// A thing in the scene: a name, a tag, an active flag, a transform and components. A template is an object
/// outside the scene: it never runs, is never found and is only cloned.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components;
    private bool _activeFlag = true;
    private string _tag = Untagged;

    /// <summary>The tag of an object that was given none; searches do not list it.</summary>
    public const string Untagged = "Untagged";

    internal SceneObject(Scene scene, string name, bool isTemplate, int componentCapacity = 0)
    {
        _components = new List<Component>(componentCapacity);
        Scene = scene;
        Name = name;
        IsTemplate = isTemplate;
        Transform = new Transform(this);
    }

    public Scene Scene { get; }

    public string Name { get; set; }

    /// <summary>The tag that searches look for.</summary>
    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            _tag = value;
            if (!IsTemplate) Scene.OnTagChanged(this);
        }
    }

    /// <summary>The tag under which the scene lists this object, if any.</summary>
    internal string? IndexedTag { get; set; }

    public Transform Transform { get; }

    /// <summary>True for a template: it lives outside the scene.</summary>
    public bool IsTemplate { get; }

    /// <summary>True once destroyed (the removal itself happens at the end of the frame).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the destroy request to the end of the frame.</summary>
    internal bool DestroyPending { get; set; }

    /// <summary>Order of creation in the scene, used by tag searches.</summary>
    internal long CreationNumber { get; set; }

    /// <summary>An optional parent; an object is active in the scene only while its parents are.</summary>
    public SceneObject? Parent { get; set; }

    public bool ActiveFlag => _activeFlag;

    public bool ActiveInScene => _activeFlag && !IsDestroyed && (Parent is null || Parent.ActiveInScene);

    public ComponentList Components => new(_components);

    /// <summary>Shows or hides the object; a hidden object's behaviours neither start nor update.</summary>
    public void SetActive(bool active) => _activeFlag = active;

    /// <summary>Adds a component; a behaviour added to a scene object starts before its first frame.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.IsAttached)
        {
            throw new InvalidOperationException(
                $"{component.GetType().Name} already belongs to '{component.SceneObject.Name}'; add a new instance instead.");
        }

        if (IsDestroyed)
        {
            throw new InvalidOperationException($"'{Name}' was destroyed; add components to a live object.");
        }

        component.Attach(this);
        _components.Add(component);
        if (!IsTemplate) Scene.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t) return t;
        }

        return null;
    }

    /// <summary>The component of type <typeparamref name="T"/>, or a clear error naming the object.</summary>
    public T GetRequiredComponent<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{Name}' has no {typeof(T).Name}.");

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t) results.Add(t);
        }
    }

    internal void CloneComponentsInto(SceneObject clone)
    {
        foreach (var c in _components) clone.AddComponent(c.CloneFor());
    }

    public override string ToString() => $"{Name} [{Tag}] at {Transform.Position}";
}
