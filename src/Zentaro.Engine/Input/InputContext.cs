namespace Zentaro.Engine;

/// <summary>
/// Where an action applies, such as in play or in a menu. Two actions may share a key only when they never apply
/// at the same time: their contexts differ and neither is <see cref="Anywhere"/>.
/// </summary>
public readonly record struct InputContext(string Name)
{
    /// <summary>Actions that apply at all times; they share a key with no other action.</summary>
    public static InputContext Anywhere { get; } = new("anywhere");

    /// <summary>Whether actions of the two contexts can be asked for in the same frame.</summary>
    public bool Overlaps(InputContext other) => this == Anywhere || other == Anywhere || this == other;

    public override string ToString() => Name;
}
