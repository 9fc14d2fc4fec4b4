using System.Collections.Concurrent;

namespace Zentaro.Engine;

/// <summary>
/// Which per-frame hooks a behaviour's class gives a body of its own. Most behaviours have no interface hook and
/// many no per-frame one; the scene walks only those that do, so an explosion's pieces, which only count down, are
/// not visited by the interface pass at all.
/// </summary>
[Flags]
internal enum BehaviourHooks : byte
{
    None = 0,
    Update = 1,
    OnInterface = 2,
}

internal static class BehaviourHookTable
{
    private static readonly ConcurrentDictionary<Type, BehaviourHooks> ByClass = new();

    /// <summary>The hooks <paramref name="behaviour"/>'s class (or a class between it and <see cref="Behaviour"/>) overrides.</summary>
    public static BehaviourHooks Of(Behaviour behaviour) =>
        ByClass.TryGetValue(behaviour.GetType(), out var hooks) ? hooks : ByClass[behaviour.GetType()] = Find(behaviour);

    // A delegate of a virtual method binds the override the object's class runs: its method is declared by
    // Behaviour itself only when no class overrides it. Read once per class.
    private static BehaviourHooks Find(Behaviour behaviour)
    {
        var hooks = BehaviourHooks.None;
        if (((Action)behaviour.Update).Method.DeclaringType != typeof(Behaviour)) hooks |= BehaviourHooks.Update;
        if (((Action)behaviour.OnInterface).Method.DeclaringType != typeof(Behaviour)) hooks |= BehaviourHooks.OnInterface;
        return hooks;
    }
}
