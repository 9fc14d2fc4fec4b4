using System.Numerics;

namespace Zentaro.Desktop.Window;

/// <summary>
/// The one place where the scene's left-handed space (x right, y up, z away from the viewer) and System.Numerics'
/// row-vector matrices meet Raylib's right-handed space and column-vector matrices. The scene is drawn through a
/// mirror of z: a point (x, y, z) is drawn at (x, y, −z), which keeps +x on the right of the screen.
/// </summary>
internal static class SceneSpace
{
    /// <summary>The z mirror, as a row-vector matrix (it is its own inverse and its own transpose).</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>A scene point in Raylib's space.</summary>
    public static Vector3 ToRaylib(Vector3 scenePoint) => new(scenePoint.X, scenePoint.Y, -scenePoint.Z);

    /// <summary>
    /// A Raylib model matrix that draws a mesh given in its object's own coordinates where the scene has it:
    /// local → scene (<paramref name="localToWorld"/>, row-vector) → mirror, then transposed into Raylib's
    /// column-vector layout.
    /// </summary>
    public static Matrix4x4 ModelMatrix(in Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld * Mirror);

    /// <summary>Converts a row-vector System.Numerics matrix into Raylib's column-vector layout and back.</summary>
    public static Matrix4x4 Transpose(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>
    /// Applies a Raylib (column-vector) matrix to a point, the way Raylib's shaders do: M · (x, y, z, 1).
    /// </summary>
    public static Vector3 ApplyRaylib(in Matrix4x4 raylibMatrix, Vector3 point)
    {
        var m = raylibMatrix;
        return new Vector3(
            (m.M11 * point.X) + (m.M12 * point.Y) + (m.M13 * point.Z) + m.M14,
            (m.M21 * point.X) + (m.M22 * point.Y) + (m.M23 * point.Z) + m.M24,
            (m.M31 * point.X) + (m.M32 * point.Y) + (m.M33 * point.Z) + m.M34);
    }
}
