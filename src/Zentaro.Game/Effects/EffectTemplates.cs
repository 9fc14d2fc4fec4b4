using System.Numerics;
using Zentaro.Engine;

using Zentaro.Game.Board;

namespace Zentaro.Game.Effects;

/// <summary>
/// The templates of the blow-up effects and reward tokens, for the scene builder to set on <see cref="DrawCubes"/>
/// (<c>PointsAnimatedPrefab</c>, <c>TimeAnimatedPrefab</c>, <c>exploPrefab</c>, <c>smokePrefab</c>). Tokens carry
/// no collider, so swipe ray casts never hit one in flight.
/// </summary>
public static class EffectTemplates
{
    // Tokens are small: a whole board's worth of them flies over the board at once, and the faces must still read.

    /// <summary>Radius of the points ball.</summary>
    public const float BallRadius = 0.15f;

    /// <summary>Radius of the clock token's rim.</summary>
    public const float ClockRadius = 0.18f;

    private static readonly Color Gold = new(1f, 0.78f, 0.1f, 1f);
    private static readonly Color PaleGold = new(1f, 0.95f, 0.75f, 1f);
    private static readonly Color ClockFace = new(0.97f, 0.97f, 0.94f, 1f);
    private static readonly Color ClockRim = new(0.85f, 0.12f, 0.12f, 1f);
    private static readonly Color ClockHands = new(0.08f, 0.08f, 0.1f, 1f);

    /// <summary>The points token: a small gold ball, white towards its top, with <see cref="BallScript"/>.</summary>
    public static SceneObject CreatePointsToken(Scene scene)
    {
        var template = scene.CreateTemplate("PointsToken");
        template.AddComponent(new MeshHolder { Mesh = BuildBall() });
        template.AddComponent(new Renderer { AssignedMaterial = new Material { Name = "PointsToken", Color = Color.White } });
        template.AddComponent(new BallScript());
        return template;
    }

    /// <summary>The clock token: a disc with a rim and two hands, shown from both sides, with <see cref="ClockScript"/>.</summary>
    public static SceneObject CreateClockToken(Scene scene)
    {
        var template = scene.CreateTemplate("ClockToken");
        template.AddComponent(new MeshHolder { Mesh = BuildClock() });
        template.AddComponent(new Renderer { AssignedMaterial = new Material { Name = "ClockToken", Color = Color.White } });
        template.AddComponent(new ClockScript());
        return template;
    }

    /// <summary>The explosion flash template; instances only mark where and when a cube burst.</summary>
    public static SceneObject CreateExplosionTemplate(Scene scene) => CreateBurstTemplate(scene, "exploPrefab", BurstKind.Explosion);

    /// <summary>The smoke puff template; instances only mark where and when a cube burst.</summary>
    public static SceneObject CreateSmokeTemplate(Scene scene) => CreateBurstTemplate(scene, "smokePrefab", BurstKind.Smoke);

    private static SceneObject CreateBurstTemplate(Scene scene, string name, BurstKind kind)
    {
        var template = scene.CreateTemplate(name);
        template.AddComponent(new BurstEffect { Kind = kind });
        return template;
    }

    /// <summary>A low-poly UV sphere, smooth shaded, gold with a pale cap.</summary>
    private static Mesh BuildBall()
    {
        const int rings = 8, segments = 12;
        var builder = new MeshBuilder();

        (Vector3, Vector3, Vector2, Color) Corner(int ring, int segment)
        {
            float theta = MathF.PI * ring / rings;
            float phi = 2f * MathF.PI * segment / segments;
            var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
            // A faint pale cap only: the ball spins fast, and a strong two-tone split reads as two balls.
            float shine = Math.Clamp((n.Y - 0.6f) / 0.4f, 0f, 1f) * 0.35f;
            var c = new Color(
                Gold.R + ((PaleGold.R - Gold.R) * shine),
                Gold.G + ((PaleGold.G - Gold.G) * shine),
                Gold.B + ((PaleGold.B - Gold.B) * shine),
                1f);
            return (n * BallRadius, n, new Vector2((float)segment / segments, (float)ring / rings), c);
        }

        for (int ring = 0; ring < rings; ring++)
        {
            for (int segment = 0; segment < segments; segment++)
            {
                var a = Corner(ring, segment);
                var b = Corner(ring, segment + 1);
                var c = Corner(ring + 1, segment + 1);
                var d = Corner(ring + 1, segment);
                // The triangles that collapse at the poles are skipped by the builder.
                builder.Smooth(a, b, c);
                builder.Smooth(a, c, d);
            }
        }

        return builder.Build("PointsToken");
    }

    /// <summary>
    /// A flat clock: face, rim and hands on both sides, so it reads the same after the token's half turn at start.
    /// </summary>
    private static Mesh BuildClock()
    {
        const int segments = 24;
        const float faceRadius = ClockRadius * 0.8f, faceDepth = 0.03f, rimDepth = 0.04f, handDepth = 0.045f;
        var builder = new MeshBuilder();

        static Vector3 OnCircle(float radius, int i, float z)
        {
            float a = 2f * MathF.PI * i / segments;
            return new Vector3(radius * MathF.Cos(a), radius * MathF.Sin(a), z);
        }

        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var outward = new Vector3(0f, 0f, side);
            for (int i = 0; i < segments; i++)
            {
                // Face.
                builder.Flat(new Vector3(0f, 0f, side * faceDepth), OnCircle(faceRadius, i, side * faceDepth),
                    OnCircle(faceRadius, i + 1, side * faceDepth), outward, ClockFace);
                // Rim ring, standing a little proud of the face.
                builder.Quad(OnCircle(faceRadius, i, side * rimDepth), OnCircle(ClockRadius, i, side * rimDepth),
                    OnCircle(ClockRadius, i + 1, side * rimDepth), OnCircle(faceRadius, i + 1, side * rimDepth), outward, ClockRim);
                // Inner wall of the rim, down to the face.
                var mid = OnCircle(faceRadius, i, 0f) + OnCircle(faceRadius, i + 1, 0f);
                builder.Quad(OnCircle(faceRadius, i, side * faceDepth), OnCircle(faceRadius, i + 1, side * faceDepth),
                    OnCircle(faceRadius, i + 1, side * rimDepth), OnCircle(faceRadius, i, side * rimDepth), -mid, ClockRim);
            }

            // Hour hand straight up, minute hand towards two o'clock.
            AddHand(builder, new Vector2(0f, 1f), faceRadius * 0.57f, 0.03f, side * handDepth, outward);
            AddHand(builder, Vector2.Normalize(new Vector2(0.87f, 0.5f)), faceRadius * 0.8f, 0.02f, side * handDepth, outward);
        }

        for (int i = 0; i < segments; i++)
        {
            // Outer band joining the two rims.
            var mid = OnCircle(ClockRadius, i, 0f) + OnCircle(ClockRadius, i + 1, 0f);
            builder.Quad(OnCircle(ClockRadius, i, -rimDepth), OnCircle(ClockRadius, i + 1, -rimDepth),
                OnCircle(ClockRadius, i + 1, rimDepth), OnCircle(ClockRadius, i, rimDepth), mid, ClockRim);
        }

        return builder.Build("ClockToken");
    }

    private static void AddHand(MeshBuilder builder, Vector2 direction, float length, float width, float z, Vector3 outward)
    {
        var along = new Vector3(direction, 0f);
        var across = new Vector3(-direction.Y, direction.X, 0f) * (width / 2f);
        var root = new Vector3(0f, 0f, z) - (along * 0.02f);
        var tip = new Vector3(0f, 0f, z) + (along * length);
        builder.Quad(root - across, tip - across, tip + across, root + across, outward, ClockHands);
    }
}
