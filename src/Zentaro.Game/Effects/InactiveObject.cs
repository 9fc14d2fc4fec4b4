using Zentaro.Engine;

namespace Zentaro.Game.Effects;

/// <summary>Lets an object that starts hidden be switched on later, for example from a button.</summary>
public sealed class InactiveObject : Behaviour
{
    /// <summary>The most recently constructed behaviour of this kind.</summary>
    public static InactiveObject? instance;

    public InactiveObject() => instance = this;

    /// <summary>Switches the behaviour's own object on.</summary>
    public void makeActive() => SceneObject.SetActive(true);

    // A clone is constructed too, so it becomes the latest instance as well.
    protected override void OnCloned()
    {
        base.OnCloned();
        instance = this;
    }
}
