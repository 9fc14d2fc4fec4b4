namespace Zentaro.Engine;

/// <summary>The axes a turn is made about.</summary>
public enum Space
{
    /// <summary>The object's own axes: new rotation = current × turn.</summary>
    Self,

    /// <summary>The scene's fixed axes: new rotation = turn × current.</summary>
    World,
}
