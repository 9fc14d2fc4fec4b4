/*
 * Checks the bridge between the engine's space and Raylib's, and the camera angle fitted to a
 * window's shape. One test sends a point through the scene's transform and then mirrors it, sends
 * the same point through the converted matrix, and expects both to meet. The others pin the matrix
 * layout and the bounds of the fitted angle. None of them opens a window.
 */
using System.Numerics;
using Zentaro.Desktop.Window;
using Zentaro.Engine;

namespace Zentaro.Desktop.Tests.Window;

[Collection(InProcessCollection.Name)]
public sealed class SceneSpaceTests
{
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Poses => new()
    {
        { new(0, 0, 0), new(0, 0, 0), new(1, 1, 1), new(0.5f, -0.5f, 0.25f) },
        { new(1.1f, -2.2f, 0), new(0, 90, 0), new(1, 1, 1), new(0.5f, 0, 0) },
        { new(-3, 4, 5), new(30, 45, 60), new(0.5f, 2, 1), new(0.2f, 0.3f, -0.4f) },
        { new(0, 0, 100), new(90, 0, 270), new(1, 1, 3), new(-0.5f, 0.5f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Model_matrix_draws_a_point_where_the_scene_has_it_seen_through_the_z_mirror(Vector3 position, Vector3 euler, Vector3 scale, Vector3 local)
    {
        using var scene = new Scene();
        var t = scene.CreateObject("o").Transform;
        t.Position = position;
        t.EulerAngles = euler;
        t.LocalScale = scale;

        // The two paths differ in order: here the point is placed first and mirrored afterwards,
        // while the model matrix has the mirror built in and takes the local point directly.
        var inScene = Vector3.Transform(local, t.LocalToWorld);
        var drawn = SceneSpace.ApplyRaylib(SceneSpace.ModelMatrix(t.LocalToWorld), local);

        Assert.Equal(SceneSpace.ToRaylib(inScene).X, drawn.X, 4);
        Assert.Equal(SceneSpace.ToRaylib(inScene).Y, drawn.Y, 4);
        Assert.Equal(SceneSpace.ToRaylib(inScene).Z, drawn.Z, 4);
    }

    [Fact]
    public void Raylib_layout_keeps_the_translation_in_the_last_column()
    {
        // System.Numerics keeps a translation in M41 to M43, so the conversion must transpose as
        // well as mirror: (1, 2, 3) ends up as M14 = 1, M24 = 2, M34 = -3.
        var m = SceneSpace.ModelMatrix(Matrix4x4.CreateTranslation(1, 2, 3));
        Assert.Equal((1f, 2f, -3f), (m.M14, m.M24, m.M34));
        Assert.Equal((0f, 0f, 0f), (m.M41, m.M42, m.M43));
        Assert.Equal(m, SceneSpace.Transpose(SceneSpace.Transpose(m)));
    }

    [Theory]
    [InlineData(0.5625f, 55f)]
    [InlineData(1.5f, 55f)]
    [InlineData(0.3f, 55f)]
    [InlineData(0.45f, 40f)]
    public void Fitted_field_of_view_always_shows_the_reference_width_and_height(float aspect, float reference)
    {
        // Worked case: at aspect 0.3 and 55 degrees, tanRef is about 0.521, so keeping the width
        // needs a tangent of 0.521 * 0.5625 / 0.3, about 0.976, which is a field of view near 89
        // degrees.
        float fov = WindowSession.FittedFieldOfView(reference, aspect);
        // Dividing by 360 rather than 180 turns the full angle into half of it in radians, whose
        // tangent is proportional to the height shown.
        float tanRef = MathF.Tan(reference * MathF.PI / 360f);
        float tan = MathF.Tan(fov * MathF.PI / 360f);

        Assert.True(tan >= tanRef - 1e-5f, "the height shown shrank");
        Assert.True(tan * aspect >= (tanRef * 0.5625f) - 1e-5f, "the width shown shrank");
        // Tight: one of the two is exactly the reference's.
        Assert.True(MathF.Abs(tan - tanRef) < 1e-4f || MathF.Abs((tan * aspect) - (tanRef * 0.5625f)) < 1e-4f);
    }
}
