/*
 * Checks that WorldToScreenPoint and ScreenPointToRay undo each other, by projecting a box's
 * centre and casting a ray back through that screen point.
 */
using System.Numerics;

namespace Zentaro.Engine.Tests.Core;

public sealed class CameraTests
{
    [Fact]
    public void The_ray_through_a_projected_point_hits_the_box_there()
    {
        using var scene = new Scene();
        var camObject = scene.CreateObject("cam");
        camObject.Transform.Position = new Vector3(0, 1, -10);
        var camera = camObject.AddComponent(new Camera { Viewport = new PixelRect(0, 0, 540, 960) });
        var box = scene.CreateObject("box");
        box.Transform.Position = new Vector3(2.2f, -2.2f, 0);
        box.AddComponent(new BoxCollider());

        // Screen y grows upwards, so a box 3.2 below the camera lands under 480, the middle of the
        // 960 high viewport.
        var screen = camera.WorldToScreenPoint(box.Transform.Position);
        Assert.True(screen.X > 270 && screen.Y < 480, "right of centre and below it, y up");
        Assert.True(scene.Raycast(camera.ScreenPointToRay(new Vector2(screen.X, screen.Y)), 1000, out var hit));
        Assert.Same(box, hit.SceneObject);
        // A point near the top left corner, far from the box, gives a ray that misses it.
        Assert.False(scene.Raycast(camera.ScreenPointToRay(new Vector2(5, 955)), 1000, out _));
    }
}
