using Zentaro.Engine;

namespace Zentaro.Game.SceneParts;

/// <summary>Small helpers the scene builders share.</summary>
public static class SceneObjects
{
    /// <summary>A new object in the parent's scene, under the parent: it shows and hides with it.</summary>
    public static SceneObject CreateChild(this SceneObject parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var o = parent.Scene.CreateObject(name);
        o.Parent = parent;
        return o;
    }
}
