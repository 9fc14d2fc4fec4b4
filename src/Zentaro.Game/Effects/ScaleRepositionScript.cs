using System.Numerics;
using Zentaro.Engine;

namespace Zentaro.Game.Effects;

/// <summary>
/// Stretches and/or moves its object once, at creation, by the ratio between the main camera's aspect and the
/// aspect the object was laid out for. Positions scale about the scene origin; z is never touched.
/// </summary>
public sealed class ScaleRepositionScript : Behaviour
{
    public bool isScalableX;
    public bool isScalableY;
    public bool isRepositionableX;
    public bool isRepositionableY;

    /// <summary>Reference aspect ratio (width / height) of the layout.</summary>
    public float ratio = 1.76f;

    protected override void Start()
    {
        var camera = Scene.ActiveCamera;
        if (camera is null || ratio == 0) return;
        float f = camera.Aspect / ratio;

        var s = Transform.LocalScale;
        if (isScalableX) s = new Vector3(f * s.X, s.Y, s.Z);
        if (isScalableY) s = new Vector3(s.X, f * s.Y, s.Z);
        Transform.LocalScale = s;

        // Only the x flag moves the object; the y flag alone leaves it where it is.
        if (isRepositionableX)
        {
            var p = Transform.Position;
            Transform.Position = isRepositionableY ? new Vector3(f * p.X, f * p.Y, p.Z) : new Vector3(f * p.X, p.Y, p.Z);
        }
    }
}
