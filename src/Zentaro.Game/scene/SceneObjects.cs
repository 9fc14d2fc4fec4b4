using Zentaro.Engine;

namespace Zentaro.Game;

/// <summary>Small helpers the scene builders share.</summary>
public static class SceneObjects
{
    /// <summary>A new object in the parent's scene, under the parent: it shows and hides with it.</summary>
    public static GameObject CreateChild(this GameObject parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var o = parent.Scene.CreateObject(name);
        o.Parent = parent;
        return o;
    }
}
