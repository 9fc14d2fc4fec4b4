using System.Numerics;

namespace Zentaro.Engine;

/// <summary>Phase of a touch, as the game sees it.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One touch: its phase in this frame and its position in pixels (x right, y up).</summary>
public readonly record struct Touch(TouchPhase Phase, Vector2 Position);
