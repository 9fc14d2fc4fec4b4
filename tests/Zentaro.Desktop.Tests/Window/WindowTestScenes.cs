using System.Numerics;
using Raylib_cs;
using Zentaro.Desktop.Settings;
using Zentaro.Engine;
using Zentaro.Engine.Ui;
using Zentaro.Game.Board;
using Zentaro.Game.SceneParts;
using Camera = Zentaro.Engine.Camera;
using Color = Zentaro.Engine.Color;
using Material = Zentaro.Engine.Material;

namespace Zentaro.Desktop.Tests.Window;

/// <summary>Small scenes and screenshot reading for the window tests.</summary>
internal static class WindowTestScenes
{
    public static string AssetsDirectory => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>
    /// The window's live settings for a test whose frames are fixed steps: vsync off and the highest frame rate the
    /// setting takes, so frames follow each other as fast as they are drawn. What a fixed-step frame shows does
    /// not depend on when it is drawn; waiting for the display would only make the test slower.
    /// </summary>
    public static LiveSettings Unpaced(GameSettings? settings = null)
    {
        settings ??= new GameSettings();
        return new LiveSettings(settings with { Display = settings.Display with { Vsync = false, MaxFrameRate = 1000 } });
    }

    /// <summary>A camera at (0, 0, −10) looking along +z, as the game's camera does.</summary>
    public static Camera AddCamera(Scene scene, float fieldOfView = 40)
    {
        var o = scene.CreateObject("Camera");
        o.Transform.Position = new Vector3(0, 0, -10);
        return o.AddComponent(new Camera { FieldOfView = fieldOfView });
    }

    /// <summary>The window's camera as the game builds it at 540 × 960 with no banner strip: at (0, 0.9, −11), 55°.</summary>
    public static Camera GameCamera()
    {
        var o = new Scene().CreateObject("Camera");
        o.Transform.Position = new Vector3(0, 0.9f, -11);
        return o.AddComponent(new Camera { FieldOfView = 55 });
    }

    /// <summary>The pixel at the centre of the board cube in column <paramref name="c"/> and row <paramref name="r"/> (0-4), seen by <paramref name="camera"/>.</summary>
    public static (int X, int Y) CubeCentre(Camera camera, int c, int r) => PixelOf(camera, new Vector3(1.1f * (c - 2), 1.1f * (r - 2), 0));

    /// <summary>A board cube (the game's mesh: Blue −z, Red +z, Magenta +x, Cyan −x, Green +y, Yellow −y).</summary>
    public static SceneObject AddCube(Scene scene, Vector3 position, Vector3 euler)
    {
        var o = scene.CreateObject("Cube");
        o.Tag = DrawCubes.CubeTag;
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        o.AddComponent(new MeshHolder { Mesh = CubeMesh.Create() });
        o.AddComponent(new Renderer { AssignedMaterial = new Material() });
        return o;
    }

    /// <summary>Loads a PNG and returns a reader of its pixels (x right, y down).</summary>
    public static Func<int, int, Color> ReadImage(string path, out int width, out int height)
    {
        var image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0, $"Could not read '{path}'.");
        width = image.Width;
        height = image.Height;
        var pixels = new Color[image.Width * image.Height];
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                pixels[(y * image.Width) + x] = new Color32(c.R, c.G, c.B, c.A).ToColor();
            }
        }

        int w = image.Width;
        Raylib.UnloadImage(image);
        return (x, y) => pixels[(y * w) + x];
    }

    /// <summary>
    /// The face colour a lit pixel shows: the nearest of the six colours once both are scaled to the same
    /// brightness, so shading does not change the answer.
    /// </summary>
    public static DrawCubes.Face NearestFace(Color pixel)
    {
        var best = DrawCubes.Face.Yellow;
        float bestDistance = float.MaxValue;
        foreach (var face in Enum.GetValues<DrawCubes.Face>())
        {
            float d = ShadeDistance(pixel, DrawCubes.FaceColor(face));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = face;
            }
        }

        return best;
    }

    /// <summary>The pixel (x right, y down) where a scene point lands, for the camera as the window left it.</summary>
    public static (int X, int Y) PixelOf(Camera camera, Vector3 point)
    {
        var s = camera.WorldToScreenPoint(point);
        return ((int)MathF.Round(s.X), (int)MathF.Round(camera.ScreenSize.Y - s.Y));
    }

    /// <summary>How far apart two colours are once both are scaled to the same brightness (0: the same hue and mix).</summary>
    public static float ShadeDistance(Color a, Color b) => Vector3.DistanceSquared(Normalised(a), Normalised(b));

    private static Vector3 Normalised(Color c)
    {
        float m = MathF.Max(c.R, MathF.Max(c.G, c.B));
        return m <= 0 ? Vector3.Zero : new Vector3(c.R, c.G, c.B) / m;
    }

    /// <summary>Records every touch the scene's behaviours see, frame by frame.</summary>
    public sealed class TouchRecorder : Behaviour
    {
        public List<(long Frame, TouchPhase Phase)> Touches { get; } = [];

        protected override void Update()
        {
            for (int i = 0; i < Input.TouchCount; i++) Touches.Add((Time.FrameCount, Input.GetTouch(i).Phase));
        }
    }

    /// <summary>Runs an action in every frame; with <paramref name="alsoWhilePaused"/>, in the frames the scene stands still too.</summary>
    public sealed class EveryFrame(Action action, bool alsoWhilePaused = false) : Behaviour
    {
        protected override bool UpdatesWhilePaused => alsoWhilePaused;

        protected override void Update() => action();
    }

    /// <summary>Whether <paramref name="program"/> is a file in a folder of PATH.</summary>
    public static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, program)));

    /// <summary>Starts xdotool on <paramref name="display"/> with <paramref name="args"/>, its errors kept for the test.</summary>
    public static System.Diagnostics.Process Xdotool(string? display, params string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo("xdotool") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        return System.Diagnostics.Process.Start(start)!;
    }

    /// <summary>Runs an action once, at a given frame.</summary>
    public sealed class AtFrame(long frame, Action action) : Behaviour
    {
        protected override void Update()
        {
            if (Time.FrameCount == frame) action();
        }
    }

    /// <summary>
    /// Notes each cube turn the board starts: which cube turns, and the rotation of one of its steps (the turn's
    /// second frame).
    /// </summary>
    public sealed class TurnWatcher(GameSceneRefs game) : Behaviour
    {
        private readonly Quaternion[] _last = new Quaternion[25];
        private int _turnsSeen;
        private int _framesToLook = -1;

        public List<(int Cube, Quaternion Step)> Turns { get; } = [];

        protected override void Update()
        {
            var cubes = game.Board.objs;
            if (cubes.Length != 25) return;
            if (game.Stats.TurnsStarted != _turnsSeen)
            {
                _turnsSeen = game.Stats.TurnsStarted;
                _framesToLook = 2;
            }

            if (_framesToLook-- == 0)
            {
                for (int i = 0; i < 25; i++)
                {
                    var step = Quaternion.Normalize(cubes[i].Transform.Rotation * Quaternion.Conjugate(_last[i]));
                    if (step.W < 0) step = -step;
                    // A step of a turn is 9°; a burst's random turn is 90° or more.
                    float degrees = 2 * MathF.Acos(Math.Clamp(step.W, -1, 1)) * 180 / MathF.PI;
                    if (MathF.Abs(degrees - 9) < 0.5f) Turns.Add((i, step));
                }
            }

            for (int i = 0; i < 25; i++) _last[i] = cubes[i].Transform.Rotation;
        }
    }

    /// <summary>A button at the bottom centre of the reference screen: window point (270, 800) at 540 × 960.</summary>
    public static Button AddButton(Scene scene, string name) =>
        scene.CreateObject(name).AddComponent(new Button
        {
            Caption = name,
            Anchor = Anchor.Bottom,
            Offset = new Vector2(0, 160),
            Size = new Vector2(200, 80),
        });
}
