/*
 * Checks scene components that fit objects to the screen's shape, turn the far background and
 * switch a hidden object on. Each test builds a small scene, adds the component under test and
 * reads the object back, after running frames where the component works per frame. The fitting
 * test takes its camera from SceneWithCamera and compares through AssertNear, while the rotation
 * test compares quaternions by their dot product.
 */
using System.Numerics;
using Zentaro.Engine;
using Zentaro.Game.Effects;
using Zentaro.Game.SceneParts;

namespace Zentaro.Game.Tests.Effects;

public sealed class ScreenFittingTests
{
    /// <summary>
    /// The viewport starts as a 1 × 1 rectangle at (10, 20), so finding it equal to the whole
    /// screen after a frame proves that it was set. The caller disposes the scene.
    /// </summary>
    private static (Scene Scene, Camera Camera) SceneWithCamera(float width, float height)
    {
        var scene = new Scene();
        var o = scene.CreateObject("Camera");
        var camera = o.AddComponent(new Camera { ScreenSize = new Vector2(width, height), Viewport = new PixelRect(10, 20, 1, 1) });
        o.AddComponent(new CameraSetSizeByResolution());
        return (scene, camera);
    }

    /// <summary>
    /// The factor f is width / height / 1.76: 1080 / 1920 = 0.5625 gives 0.3196, and 0.88 gives
    /// 0.5. A flagged scale axis is multiplied by f, as in 2 × 0.3196 = 0.6392. Position x goes
    /// from 2 to 1, and y from 3 to 1.5 only when both position flags are set. The z values stay as
    /// they were.
    /// </summary>
    [Theory]
    // Portrait 1080 × 1920 against the 1.76 layout: f ≈ 0.3196.
    [InlineData(1080, 1920, true, false, false, false, 1, 1, 1, 0.3196f, 1, 1, 0, 0, 0, 0, 0, 0)]
    [InlineData(1080, 1920, true, true, false, false, 1, 2, 3, 0.3196f, 0.6392f, 3, 0, 0, 0, 0, 0, 0)]
    // f = 0.5: a 0.88-aspect screen.
    [InlineData(880, 1000, false, false, true, false, 1, 1, 1, 1, 1, 1, 2, 3, 5, 1, 3, 5)]
    [InlineData(880, 1000, false, false, true, true, 1, 1, 1, 1, 1, 1, 2, 3, 5, 1, 1.5f, 5)]
    // The y flag alone moves nothing.
    [InlineData(880, 1000, false, false, false, true, 1, 1, 1, 1, 1, 1, 2, 3, 5, 2, 3, 5)]
    // Aspect equal to the ratio: nothing changes.
    [InlineData(1760, 1000, true, true, true, true, 2, 3, 4, 2, 3, 4, 2, 3, 5, 2, 3, 5)]
    public void Scales_and_moves_once_by_the_aspect_ratio_against_the_layout(
        float width, float height, bool sx, bool sy, bool rx, bool ry,
        float x0, float y0, float z0, float x1, float y1, float z1,
        float px0, float py0, float pz0, float px1, float py1, float pz1)
    {
        var (scene, camera) = SceneWithCamera(width, height);
        using var _ = scene;
        var o = scene.CreateObject("Fitted");
        o.Transform.LocalScale = new Vector3(x0, y0, z0);
        o.Transform.Position = new Vector3(px0, py0, pz0);
        o.AddComponent(new ScaleRepositionScript { isScalableX = sx, isScalableY = sy, isRepositionableX = rx, isRepositionableY = ry });

        scene.RunFrame(1 / 60f);
        Assert.Equal(new PixelRect(0, 0, width, height), camera.Viewport);
        AssertNear(new Vector3(x1, y1, z1), o.Transform.LocalScale);
        AssertNear(new Vector3(px1, py1, pz1), o.Transform.Position);

        // A later change of screen does not repeat the adjustment.
        camera.Viewport = new PixelRect(0, 0, 100, 1000);
        scene.RunFrame(1 / 60f);
        AssertNear(new Vector3(x1, y1, z1), o.Transform.LocalScale);
        AssertNear(new Vector3(px1, py1, pz1), o.Transform.Position);
    }

    [Fact]
    public void Background_turns_a_fixed_step_per_frame_whatever_the_frame_time()
    {
        // Both runs take 600 frames, which is 10 seconds at 1/60 and 20 at 1/30, so equal
        // rotations show that the step does not depend on time.
        Quaternion Run(float dt)
        {
            using var scene = new Scene();
            var o = scene.CreateObject("FarBackground");
            // The collider is given a material so that the null check after the run shows it was
            // taken off.
            o.AddComponent(new MeshCollider { SharedMesh = CubeMesh.Create(), AssignedMaterial = "ice" });
            o.AddComponent(new RotateFarBackground());
            for (int i = 0; i < 600; i++) scene.RunFrame(dt);
            Assert.Null(o.GetComponent<MeshCollider>()!.AssignedMaterial);
            return o.Transform.Rotation;
        }

        var fast = Run(1 / 60f);
        var slow = Run(1 / 30f);
        Assert.True(MathF.Abs(Quaternion.Dot(fast, slow)) > 0.99999f);

        var expected = Quaternion.Identity;
        var step = Engine.Maths.EulerAngles.ToQuaternion(new Vector3(0.1f, 0.1f, 0.1f));
        // The step is multiplied on the right, so each turn is about the object's own, already
        // turned axes. The product is normalised before the comparison because rounding builds up
        // over 600 multiplications.
        for (int i = 0; i < 600; i++) expected *= step;
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), fast)) > 0.9999f);
    }

    [Fact]
    public void Inactive_object_keeps_the_latest_instance_and_switches_its_object_on()
    {
        using var scene = new Scene();
        var first = scene.CreateObject("A").AddComponent(new InactiveObject());
        var hidden = scene.CreateObject("B");
        // The object is switched off before the component is added, so becoming the latest
        // instance must not depend on the object being active.
        hidden.SetActive(false);
        var second = hidden.AddComponent(new InactiveObject());
        Assert.Same(second, InactiveObject.instance);

        second.makeActive();
        Assert.True(hidden.ActiveFlag);
        // The older instance still acts on its own object, not on that of the latest one.
        first.makeActive();
        Assert.True(first.SceneObject.ActiveFlag);
    }

    /// <summary>
    /// The tolerance allows for the expected values being rounded to four decimals.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
