using System.Numerics;
using Raylib_cs;
using Zentaro.Desktop.Window;
using Zentaro.Tests;
using static Zentaro.Desktop.Tests.Window.WindowTestScenes;

namespace Zentaro.Desktop.Tests.Window;

/// <summary>
/// The backdrop, worked out at the corners of its cells and interpolated between them, stays within one step of
/// 8-bit colour of its formula worked per pixel, and leaves every pixel that something opaque covers already.
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed class BackdropWindowTests(DisplayFixture display)
{
    private static readonly Color Top = new(60, 70, 160, 255);
    private static readonly Color Bottom = new(10, 12, 40, 255);
    private static readonly Color Glow = new(120, 150, 255, 46);

    public static TheoryData<int, int, float, float, float> Areas => new()
    {
        // Portrait with the light on the board, landscape with it off centre, and a light whose rim is inside.
        { 540, 960, 270, 430, 528 },
        { 960, 540, 300, 200, 528 },
        { 540, 960, 100, 800, 200 },
    };

    [SkippableTheory]
    [MemberData(nameof(Areas))]
    public void Matches_its_per_pixel_formula_and_leaves_what_is_drawn(int width, int height, float cx, float cy, float radius)
    {
        Requires.Display(display);
        Func<int, int, Zentaro.Engine.Color>? pixel = null;
        int shotWidth = 0, shotHeight = 0;
        string shot = Path.Combine(Path.GetTempPath(), $"zentaro-backdrop-{Environment.ProcessId}-{width}x{height}.png");
        WindowHost.Run(new WindowRunOptions(Width: width, Height: height, Frames: 1, AssetsDirectory: AssetsDirectory), audio =>
        {
            using var backdrop = new BackdropShader();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            // An opaque square in the middle, written to the depth buffer as the scene's solids are.
            Raylib.BeginMode3D(new Camera3D(new Vector3(0, 0, 10), Vector3.Zero, Vector3.UnitY, 40, CameraProjection.Perspective));
            Raylib.DrawCube(Vector3.Zero, 1, 1, 1, Color.Red);
            Raylib.EndMode3D();
            backdrop.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Top, Bottom, new Vector2(cx, cy), radius, Glow);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Assert.True(Raylib.ExportImage(image, shot));
            Raylib.UnloadImage(image);
            Raylib.EndDrawing();
            pixel = ReadImage(shot, out shotWidth, out shotHeight);
            return new Zentaro.Engine.Scene(1, audio);
        });
        File.Delete(shot);

        Assert.NotNull(pixel);
        int covered = 0, worst = 0;
        for (int y = 0; y < shotHeight; y++)
        {
            for (int x = 0; x < shotWidth; x++)
            {
                var c = pixel(x, y).ToColor32();
                if (c.R == 230 && c.G == 41 && c.B == 55)
                {
                    covered++;
                    continue;
                }

                var expected = Expected(x + 0.5f, y + 0.5f, shotHeight, new Vector2(cx, cy), radius);
                int off = Math.Max(Math.Abs(c.R - expected.X), Math.Max(Math.Abs(c.G - expected.Y), Math.Abs(c.B - expected.Z)));
                worst = Math.Max(worst, off);
            }
        }

        Assert.True(covered > 1000, $"the square covers {covered} pixels");
        Assert.True(pixel(shotWidth / 2, shotHeight / 2).ToColor32() is { R: 230, G: 41, B: 55 }, "the square is drawn over");
        Assert.True(worst <= 1, $"a pixel is {worst} steps off the formula");
    }

    // The gradient from top to bottom of the area and the light mixed in by its alpha, fading linearly from its
    // centre to its rim (screen pixels, y down), rounded to 8-bit colour.
    private static (int X, int Y, int Z) Expected(float x, float y, int height, Vector2 centre, float radius)
    {
        var top = new Vector3(Top.R, Top.G, Top.B) / 255f;
        var bottom = new Vector3(Bottom.R, Bottom.G, Bottom.B) / 255f;
        var gradient = Vector3.Lerp(top, bottom, y / height);
        float a = Glow.A / 255f * MathF.Max(1 - (Vector2.Distance(new Vector2(x, y), centre) / radius), 0);
        var c = Vector3.Lerp(gradient, new Vector3(Glow.R, Glow.G, Glow.B) / 255f, a) * 255;
        return ((int)MathF.Round(c.X), (int)MathF.Round(c.Y), (int)MathF.Round(c.Z));
    }
}
