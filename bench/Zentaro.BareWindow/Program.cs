using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

// A bare Raylib window: the game's window size and flags, the sound device opened as the game opens it, a camera
// on a 5 x 5 board of cubes drawn with Raylib's own shader, nothing else. It prints when its first frame was drawn (after the process started) and, at its
// end, its peak resident memory. Arguments: the number of frames (default 120).
int frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 120;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(540, 960, "bare window");
Raylib.SetTargetFPS(60);
Raylib.InitAudioDevice();
var camera = new Camera3D(new Vector3(0, 9, 9), Vector3.Zero, Vector3.UnitY, 45, CameraProjection.Perspective);
Color[] colours = [Color.Red, Color.Green, Color.Blue, Color.Yellow, Color.Magenta, Color.SkyBlue];
var inv = CultureInfo.InvariantCulture;
for (int frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(24, 26, 40, 255));
    Raylib.BeginMode3D(camera);
    for (int i = 0; i < 25; i++)
    {
        var at = new Vector3((i % 5) - 2, 0, (i / 5) - 2) * 1.1f;
        Raylib.DrawCube(at, 1, 1, 1, colours[(i + frame / 30) % colours.Length]);
    }

    Raylib.EndMode3D();
    Raylib.EndDrawing();
    if (frame == 0)
    {
        Console.WriteLine(string.Create(inv, $"first frame: {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after process start"));
    }
}

if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
Raylib.CloseWindow();
Console.WriteLine(string.Create(inv, $"peak memory: {Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0:F1} MiB"));
