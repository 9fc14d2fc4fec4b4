namespace Zentaro.Engine;

/// <summary>The axes a turn is made about.</summary>
public enum TurnAxes
{
    /// <summary>The object's own axes: new rotation = current × turn.</summary>
    Own,

    /// <summary>The scene's fixed axes: new rotation = turn × current.</summary>
    Scene,
}
