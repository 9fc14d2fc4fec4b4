using Zentaro.Engine;

namespace Zentaro.Game.Effects;

/// <summary>Makes the camera on its object draw into the whole screen, once, at creation.</summary>
public sealed class CameraSetSizeByResolution : Behaviour
{
    protected override void Start()
    {
        var camera = SceneObject.GetComponent<Camera>();
        if (camera is null) return;
        var screen = camera.ScreenSize;
        camera.Viewport = new PixelRect(0, 0, screen.X, screen.Y);
    }
}
