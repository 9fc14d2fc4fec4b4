using System.Collections;

namespace Zentaro.Engine;

/// <summary>
/// The components of an object, read-only, with the list's own struct enumerator: a foreach over an object's
/// components allocates nothing. The window's interface passes walk every object's components each frame, and a
/// boxed enumerator per object was several kilobytes a frame in a burst.
/// </summary>
public readonly struct ComponentList : IReadOnlyList<Component>
{
    private readonly List<Component> _components;

    internal ComponentList(List<Component> components) => _components = components;

    public int Count => _components.Count;

    public Component this[int index] => _components[index];

    public List<Component>.Enumerator GetEnumerator() => _components.GetEnumerator();

    IEnumerator<Component> IEnumerable<Component>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
