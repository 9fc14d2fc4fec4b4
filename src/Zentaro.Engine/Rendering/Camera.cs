using System.Numerics;

namespace Zentaro.Engine;

/// <summary>A ray: an origin and a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction);

/// <summary>A rectangle in pixels, (X, Y) its lower-left corner.</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height);

/// <summary>
/// A perspective camera looking along its own +z (left-handed: x right, y up). Screen positions are pixels
/// with y up, measured from the lower-left corner of the screen.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000;

    public Color Background { get; set; } = new(0.05f, 0.06f, 0.12f, 1);

    /// <summary>The screen size in pixels, kept current by the host.</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    /// <summary>The part of the screen the camera draws into.</summary>
    public PixelRect Viewport { get; set; } = new(0, 0, 540, 960);

    public float Aspect => Viewport.Height > 0 ? Viewport.Width / Viewport.Height : 1;

    /// <summary>
    /// The plane of the bottom edge of the view, its normal pointing into the view: what lies behind it is below
    /// everything the camera shows, whatever the width of the screen.
    /// </summary>
    public Plane BottomPlane
    {
        get
        {
            var t = Transform;
            float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
            var normal = Vector3.Normalize(t.Up + (t.Forward * tan));
            return new Plane(normal, -Vector3.Dot(normal, t.Position));
        }
    }

    /// <summary>The ray from the camera through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var vp = Viewport;
        float nx = vp.Width > 0 ? (((screenPoint.X - vp.X) / vp.Width) * 2) - 1 : 0;
        float ny = vp.Height > 0 ? (((screenPoint.Y - vp.Y) / vp.Height) * 2) - 1 : 0;
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var t = Transform;
        var dir = t.Forward + (t.Right * (nx * tan * Aspect)) + (t.Up * (ny * tan));
        return new Ray(t.Position, Vector3.Normalize(dir));
    }

    /// <summary>Where a scene point lands on the screen, in pixels with y up (z: distance along the view).</summary>
    public Vector3 WorldToScreenPoint(Vector3 point)
    {
        var t = Transform;
        var rel = point - t.Position;
        float depth = Vector3.Dot(rel, t.Forward);
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        if (depth <= 1e-6f) return new Vector3(float.NaN, float.NaN, depth);
        float nx = Vector3.Dot(rel, t.Right) / (depth * tan * Aspect);
        float ny = Vector3.Dot(rel, t.Up) / (depth * tan);
        var vp = Viewport;
        return new Vector3(vp.X + ((nx + 1) * 0.5f * vp.Width), vp.Y + ((ny + 1) * 0.5f * vp.Height), depth);
    }
}
