using Raylib_cs;
using Zentaro.Desktop.Settings;
using Zentaro.Desktop.Window;
using Zentaro.Game.State;
using Zentaro.Tests;
using static Zentaro.Desktop.Tests.Window.WindowTestScenes;

namespace Zentaro.Desktop.Tests.Window;

/// <summary>
/// The lit shader is a program per surface (plain, bevelled, bevelled with symbols), each with uniforms of its own:
/// switching the symbols and the palette back and forth in one window draws each look exactly as it was drawn the
/// first time, whatever was drawn in between.
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed class LitShaderVariantWindowTests(DisplayFixture display) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zentaro-lit-variants-").FullName;

    [SkippableFact]
    public void Each_look_is_drawn_to_the_same_bytes_after_the_others_were_drawn()
    {
        Requires.Display(display);
        var looks = new (FacePaletteName Palette, bool Symbols)[]
        {
            (FacePaletteName.Standard, false),
            (FacePaletteName.Standard, true),
            (FacePaletteName.HighContrast, true),
            (FacePaletteName.HighContrast, false),
            (FacePaletteName.Standard, false),
            (FacePaletteName.HighContrast, true),
        };
        var frames = WindowHost.Run<List<byte[]>>(
            new WindowRunOptions(Width: UiLayout.MinimumWidth, Height: UiLayout.MinimumHeight, AssetsDirectory: AssetsDirectory),
            audio => Task.FromResult(WindowScene.Of(GameSession.CreateOffline(11, _dir, audio, new ScreenArea(0, 0, UiLayout.MinimumWidth, UiLayout.MinimumHeight)))),
            (WindowSession session) =>
            {
                // Pieces of the opening burst and the board at rest, so that every program draws something.
                for (int i = 0; i < 120; i++) session.RunFrame(1 / 60f);
                var shots = new List<byte[]>();
                foreach (var (palette, symbols) in looks)
                {
                    session.Renderer.Palette = palette;
                    session.Renderer.Symbols = symbols;
                    string shot = Path.Combine(_dir, $"look-{shots.Count}.png");
                    session.AfterDraw = () => shots.Add(Screen(shot));
                    session.Repaint();
                }

                session.AfterDraw = null;
                return shots;
            });

        Assert.NotNull(frames);
        Assert.Equal(looks.Length, frames.Count);
        Assert.Equal(frames[0], frames[4]);
        Assert.Equal(frames[2], frames[5]);
        for (int i = 1; i < 4; i++) Assert.NotEqual(frames[i - 1], frames[i]);
    }

    // The frame as PNG bytes, read back before the buffers swap.
    private static byte[] Screen(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Assert.True(Raylib.ExportImage(image, path));
            return File.ReadAllBytes(path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
