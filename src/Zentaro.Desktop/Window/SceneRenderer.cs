using System.Numerics;
using Raylib_cs;
using Zentaro.Engine;
using Zentaro.Engine.Ui;
using Zentaro.Game.Board;
using Zentaro.Game.Effects;
using Zentaro.Game.SceneParts;
using Camera = Zentaro.Engine.Camera;
using Color = Raylib_cs.Color;
using EngineMesh = Zentaro.Engine.Mesh;

namespace Zentaro.Desktop.Window;

/// <summary>
/// Draws the scene's 3D part: the background gradient, every visible mesh through the z mirror and the lighting
/// shader, the explosion pieces in one batched call, and the flashes and puffs of recent bursts.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    // Key light from the upper left, in front of the board (scene space), mirrored for Raylib.
    private static readonly Vector3 SceneLight = Vector3.Normalize(new Vector3(0.45f, -0.55f, 0.70f));

    private readonly MeshCache _meshes = new();
    private readonly LitShader _shader = new();
    private readonly BackdropShader _backdrop = new();
    private readonly PieceBatch _pieces = new();
    private readonly HashSet<EngineMesh> _used = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Burst Burst, double Now)> _bursts = [];
    private readonly List<Solid> _solids = [];
    private readonly Zentaro.Engine.Color[] _palette = new Zentaro.Engine.Color[6];
    private readonly HashSet<SceneObject> _boardCubes = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<SceneObject> _pieceObjects = new(ReferenceEqualityComparer.Instance);
    private readonly List<DockedToken> _tokens = [];
    private int _framesSinceSweep;

    /// <summary>Where the heads-up texts stand, for the tokens to keep out of them; null: tokens drawn as they are.</summary>
    public Text3DLayout? Texts { get; set; }

    /// <summary>The reward tokens of the last frame as drawn: their centre and full radius in pixels, the scale drawn at, the text kept clear.</summary>
    public IReadOnlyList<DockedToken> Tokens => _tokens;

    /// <summary>The colours the faces are drawn in; drawing only, the rules never see it.</summary>
    public Settings.FacePaletteName Palette { get; set; }

    /// <summary>Whether each face carries its shape.</summary>
    public bool Symbols { get; set; }

    /// <summary>Softer, shorter flashes that do not swell, and puffs that do not rise.</summary>
    public bool ReducedMotion { get; set; }

    /// <summary>Separate mesh draw calls in the last frame (the piece batch counts as one).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Pieces drawn in the last frame.</summary>
    public int PiecesDrawn => _pieces.PieceCount;

    /// <summary>The Raylib camera for the scene's camera (mirrored).</summary>
    public static Camera3D ToRaylibCamera(Camera camera)
    {
        var t = camera.Transform;
        var eye = SceneSpace.ToRaylib(t.Position);
        var target = SceneSpace.ToRaylib(t.Position + t.Forward);
        var up = SceneSpace.ToRaylib(t.Position + t.Up) - eye;
        return new Camera3D(eye, target, up, camera.FieldOfView, CameraProjection.Perspective);
    }

    /// <summary>
    /// Draws the 3D pass of <paramref name="view"/>'s scene for <paramref name="camera"/> into a
    /// <paramref name="width"/> × <paramref name="height"/> screen: the view's pieces in the batch, its board cubes
    /// with their bevel, every other visible mesh on its own.
    /// </summary>
    public void Draw(SceneView view, Camera camera, int width, int height)
    {
        var scene = view.Scene;
        var (top, bottom) = BackdropColours(camera);
        GlRenderer.ClearAll(bottom);

        var rc = ToRaylibCamera(camera);
        Begin3D(rc, camera, width, height);
        _shader.SetFrame(SceneSpace.ToRaylib(SceneLight), rc.Position);
        bool paletted = Palette != Settings.FacePaletteName.Standard;
        if (paletted)
        {
            for (int f = 0; f < 6; f++) _palette[f] = FacePalettes.ColorOf(Palette, (DrawCubes.Face)f);
            _shader.SetPalette(_palette);
        }
        _pieces.Begin();
        _used.Clear();
        _solids.Clear();
        DrawCalls = 0;

        _boardCubes.Clear();
        foreach (var cube in view.BoardCubes) _boardCubes.Add(cube);
        _pieceObjects.Clear();
        var pieces = view.Pieces;
        for (int i = 0; i < pieces.Count; i++)
        {
            var fader = pieces[i];
            var o = fader.SceneObject;
            _pieceObjects.Add(o);
            if (!o.ActiveInScene || o.GetComponent<MeshHolder>()?.Mesh is not { } mesh || o.GetComponent<Renderer>() is not { } renderer) continue;
            _pieces.Add(mesh, o.Transform.LocalToWorld, FacePalettes.Recolour(Palette, renderer.DrawMaterial?.Color ?? Zentaro.Engine.Color.White), fader.Age);
        }

        foreach (var o in scene.Objects)
        {
            if (!o.ActiveInScene || _pieceObjects.Contains(o)) continue;
            var filter = o.GetComponent<MeshHolder>();
            var renderer = o.GetComponent<Renderer>();
            if (filter?.Mesh is not { } mesh || renderer is null || _meshes.Get(mesh, out bool opaque) is not { } gpu) continue;
            _used.Add(mesh);
            var tint = MeshCache.Convert(renderer.DrawMaterial?.Color ?? Zentaro.Engine.Color.White);
            _solids.Add(new Solid(o, gpu, renderer, tint, opaque && tint.A == 255, mesh.IsClosed));
        }

        // The opaque solids first, then the backdrop only where none of them is (behind everything, at the far
        // plane, through the depth test): the backdrop is the one full-screen pass, and a software renderer pays
        // for every pixel it shades. The translucent ones come after it, as they must blend over it.
        _tokens.Clear();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        DrawSolids(view, camera, width, height, paletted, opaque: true);
        Rlgl.EnableColorBlend();
        Raylib.EndMode3D();
        GameArea.Leave3D();
        DrawBackdrop(camera, width, height, top, bottom);
        Begin3D(rc, camera, width, height);
        DrawSolids(view, camera, width, height, paletted, opaque: false);

        // The pieces are translucent, so they come after every solid.
        _shader.SetFaceStyle(false, false);
        _pieces.Draw(_shader);
        if (_pieces.PieceCount > 0) DrawCalls++;

        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        GameArea.Leave3D();

        if (++_framesSinceSweep >= 120)
        {
            _framesSinceSweep = 0;
            _meshes.Sweep(_used);
        }

        DrawBursts(view.Bursts, scene.Time.Time, camera, height);
        DrawHint(scene, camera, height);
    }

    // 1 for anything but a reward token; a token near the text it flies to shrinks so as to leave the text free.
    private float TokenScale(SceneView view, SceneObject o, Camera camera, int width, int height)
    {
        if (Texts is null) return 1;
        var displays = view.TokenDisplays;
        for (int i = 0; i < displays.Count; i++)
        {
            var d = displays[i];
            if (!d.IsToken(o)) continue;
            if (!d.Display.ActiveInScene || d.Display.GetComponent<Text3D>() is not { } text || !Texts.TryPlace(camera, text, width, height, out var clear, out _)) return 1;
            if (!Text3DLayout.TryProject(camera, o.Transform.Position, height, out var centre, out float depth)) return 1;
            float radius = d.Radius * Text3DLayout.PixelsPerUnit(camera) / depth;
            float scale = TokenDocking.Scale(centre, radius, clear);
            _tokens.Add(new DockedToken(centre, radius, scale, clear));
            return scale;
        }

        return 1;
    }

    private static void Begin3D(Camera3D rc, Camera camera, int width, int height)
    {
        double near = Math.Max(0.01, camera.NearClip), far = Math.Max(camera.NearClip + 1, camera.FarClip);
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(rc);
        GameArea.Enter3D(camera.Viewport, rc.FovY, near, far, width, height);
        Rlgl.DisableBackfaceCulling();
    }

    // The solids that are opaque, or the others, in the scene's order. An opaque one is drawn without blending
    // (the very same pixels: a fully opaque fragment replaces what is under it), so the renderer does not read
    // the screen under it first; a closed mesh without the triangles turned away from the viewer.
    private void DrawSolids(SceneView view, Camera camera, int width, int height, bool paletted, bool opaque)
    {
        foreach (var solid in _solids)
        {
            if (solid.Opaque != opaque) continue;
            var o = solid.Object;
            float scale = TokenScale(view, o, camera, width, height);
            if (scale <= 0) continue;
            var material = solid.Renderer.DrawMaterial;
            bool cube = _boardCubes.Contains(o);
            _shader.SetSurface(cube ? 0.075f : 0, material?.Unlit ?? false);
            _shader.SetFaceStyle(cube && paletted, cube && Symbols);
            _shader.SetColor(solid.Tint);
            var pose = scale < 1 ? Matrix4x4.CreateScale(scale) * o.Transform.LocalToWorld : o.Transform.LocalToWorld;
            bool cull = solid.Closed;
            if (cull)
            {
                // Through the z mirror a triangle counter-clockwise seen from outside shows clockwise, GL's back;
                // the turned-away ones show as GL's front (unless the object's own pose mirrors them back).
                Rlgl.SetCullFace(pose.GetDeterminant() > 0 ? CullFront : CullBack);
                Rlgl.EnableBackfaceCulling();
            }

            Raylib.DrawMesh(solid.Gpu, _shader.Material, SceneSpace.ModelMatrix(pose));
            if (cull)
            {
                Rlgl.DisableBackfaceCulling();
                Rlgl.SetCullFace(CullBack);
            }

            DrawCalls++;
        }
    }

    // rlgl's face names for SetCullFace.
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly record struct Solid(SceneObject Object, Raylib_cs.Mesh Gpu, Renderer Renderer, Color Tint, bool Opaque, bool Closed);

    /// <summary>The game's hint finder, whose hint is drawn; null: no hints.</summary>
    public HintFinder? Hints { get; set; }

    // A hint: a soft glow that breathes around the cube and an arrow the way to swipe it.
    private void DrawHint(Scene scene, Camera camera, int height)
    {
        if (Hints is not { Enabled: true, Cube: { } cube } hint) return;
        var s = camera.WorldToScreenPoint(cube.Transform.Position);
        if (float.IsNaN(s.X) || s.Z <= 0) return;
        float cell = Text3DLayout.PixelsPerUnit(camera) / s.Z;
        float t = (float)(scene.Time.Time - hint.ShownSince);
        float breath = 0.5f + (0.5f * MathF.Sin(t * MathF.Tau * 0.8f));
        var centre = new Vector2(s.X, height - s.Y);
        Raylib.BeginBlendMode(BlendMode.Additive);
        Raylib.DrawCircleGradient((int)centre.X, (int)centre.Y, cell * (0.75f + (0.08f * breath)), new Color(255, 245, 210, (int)(40 + (50 * breath))), new Color(255, 245, 210, 0));
        Raylib.EndBlendMode();

        var dir = hint.Direction switch { 0 => new Vector2(0, -1), 1 => new Vector2(0, 1), 2 => new Vector2(-1, 0), _ => new Vector2(1, 0) };
        var side = new Vector2(-dir.Y, dir.X);
        var from = centre + (dir * cell * 0.1f);
        var tip = centre + (dir * cell * (0.5f + (0.06f * breath)));
        var ink = new Color(255, 255, 255, 220);
        Raylib.DrawLineEx(from, tip - (dir * cell * 0.12f), cell * 0.08f, ink);
        var back = tip - (dir * cell * 0.2f);
        var a = back + (side * cell * 0.14f);
        var b = back - (side * cell * 0.14f);
        // Raylib fills only one winding of a triangle: give it both, whichever way the arrow points.
        Raylib.DrawTriangle(tip, a, b, ink);
        Raylib.DrawTriangle(tip, b, a, ink);
    }

    private static (Color Top, Color Bottom) BackdropColours(Camera camera)
    {
        var bg = camera.Background;
        var top = MeshCache.Convert(new Zentaro.Engine.Color(
            Math.Min(1, (bg.R * 1.6f) + 0.10f), Math.Min(1, (bg.G * 1.6f) + 0.12f), Math.Min(1, (bg.B * 1.5f) + 0.22f), 1));
        var bottom = MeshCache.Convert(new Zentaro.Engine.Color(bg.R * 0.55f, bg.G * 0.55f, bg.B * 0.7f, 1));
        return (top, bottom);
    }

    // The gradient, and a soft light behind the board that lifts it off the background, in one pass.
    private void DrawBackdrop(Camera camera, int width, int height, Color top, Color bottom)
    {
        var s = camera.WorldToScreenPoint(Vector3.Zero);
        bool seen = float.IsFinite(s.X) && float.IsFinite(s.Y);
        var centre = seen ? new Vector2(s.X, height - s.Y) : Vector2.Zero;
        _backdrop.Draw(width, height, top, bottom, centre, Math.Max(width, height) * 0.55f, new Color(120, 150, 255, seen ? 46 : 0));
    }

    // A flash is a soft warm glow that swells a little and fades fast; a puff is a faint pale haze that rises and
    // thins. Both stay light: with a whole board bursting, dozens of them overlap and must still leave the faces
    // their colour.
    private void DrawBursts(BurstLog log, double now, Camera camera, int height)
    {
        _bursts.Clear();
        for (int i = 0; i < log.Count; i++)
        {
            var b = log[i];
            float p = b.Progress(now);
            if (p is >= 0 and < 1) _bursts.Add((b, now));
        }

        if (_bursts.Count == 0) return;
        float pxPerUnit = Text3DLayout.PixelsPerUnit(camera);

        Raylib.BeginBlendMode(BlendMode.Alpha);
        foreach (var (b, t) in _bursts)
        {
            if (b.Kind != BurstKind.Smoke) continue;
            var s = camera.WorldToScreenPoint(b.Position);
            if (float.IsNaN(s.X)) continue;
            float p = b.Progress(t);
            float r = (0.45f + (0.6f * p)) * pxPerUnit / s.Z;
            byte a = (byte)(34 * (1 - p) * (1 - p));
            float rise = ReducedMotion ? 0 : p * 0.6f;
            var centre = new Vector2(s.X, height - s.Y - (rise * pxPerUnit / s.Z));
            Raylib.DrawCircleGradient((int)centre.X, (int)centre.Y, r, new Color(225, 228, 240, (int)a), new Color(225, 228, 240, 0));
        }

        Raylib.EndBlendMode();
        Raylib.BeginBlendMode(BlendMode.Additive);
        foreach (var (b, t) in _bursts)
        {
            if (b.Kind != BurstKind.Explosion) continue;
            var s = camera.WorldToScreenPoint(b.Position);
            if (float.IsNaN(s.X)) continue;
            float p = b.Progress(t);
            if (ReducedMotion && (p *= 2) >= 1) continue;
            float r = (ReducedMotion ? 0.4f : 0.35f + (0.35f * MathF.Sqrt(p))) * pxPerUnit / s.Z;
            float fade = (1 - p) * (1 - p);
            float strength = ReducedMotion ? 35 : 70;
            var warm = b.Special ? new Color(120, 180, 255, (int)(strength * fade)) : new Color(255, 210, 140, (int)(strength * fade));
            Raylib.DrawCircleGradient((int)s.X, (int)(height - s.Y), r, warm, new Color(warm.R, warm.G, warm.B, (byte)0));
        }

        Raylib.EndBlendMode();
    }

    /// <summary>A reward token as drawn: its centre and full radius in pixels (y down), its drawn scale and the text it keeps clear of.</summary>
    internal readonly record struct DockedToken(Vector2 Centre, float Radius, float Scale, Rectangle Clear);

    public void Dispose()
    {
        _pieces.Dispose();
        _meshes.Dispose();
        _shader.Dispose();
        _backdrop.Dispose();
    }
}
