using System.Numerics;
using Raylib_cs;
using Zentaro.Desktop.Window;
using Zentaro.Tests;
using static Zentaro.Desktop.Tests.Window.WindowTestScenes;

namespace Zentaro.Desktop.Tests.Window;

/// <summary>The interface font in a real window: its smaller atlas draws exactly what Raylib's own font load draws.</summary>
[Collection(InProcessCollection.Name)]
public sealed class GameFontWindowTests(DisplayFixture display)
{
    private const int Width = 900;
    private const int Height = 700;
    private static readonly Color Background = new(30, 60, 90, 255);

    [SkippableFact]
    public void Text_matches_raylibs_own_load_of_the_font_pixel_for_pixel_at_every_size_and_colour()
    {
        Requires.Display(display);
        string path = Path.Combine(AssetsDirectory, "fonts", "Nunito-Bold.ttf");
        Assert.True(File.Exists(path), path);
        Color[]? ours = null, raylibs = null;
        WindowHost.Run(new WindowRunOptions(Frames: 1, AssetsDirectory: AssetsDirectory), audio =>
        {
            using (var font = new GameFont(path))
            {
                // One byte a texel on the GPU, not Raylib's two.
                Assert.Equal(PixelFormat.UncompressedGrayscale, font.Font.Texture.Format);
                ours = Render(font.Font);
            }

            var reference = Raylib.LoadFontEx(path, GameFont.BaseSize, GameFont.Codepoints, GameFont.Codepoints.Length);
            Raylib.GenTextureMipmaps(ref reference.Texture);
            Raylib.SetTextureFilter(reference.Texture, TextureFilter.Trilinear);
            raylibs = Render(reference);
            Raylib.UnloadFont(reference);
            return new Zentaro.Engine.Scene(1, audio);
        });

        Assert.NotNull(ours);
        Assert.Equal(raylibs!.Length, ours.Length);
        int differing = 0;
        for (int i = 0; i < ours.Length; i++)
        {
            if (!ours[i].Equals(raylibs[i])) differing++;
        }

        Assert.Equal(0, differing);
        // The texts are really there: a good share of the picture is not the background.
        Assert.True(Covered(ours) > 0.02, $"only {Covered(ours):P1} of the picture has text");
    }

    [SkippableFact]
    public void A_text_far_larger_than_the_atlas_has_edges_as_sharp_as_one_drawn_at_the_atlas_size()
    {
        Requires.Display(display);
        string path = Path.Combine(AssetsDirectory, "fonts", "Nunito-Bold.ttf");
        float atSize = 0, large = 0;
        WindowHost.Run(new WindowRunOptions(Frames: 1, AssetsDirectory: AssetsDirectory), audio =>
        {
            using var font = new GameFont(path);
            // The score's digits in a 4K window are about 160 pixels, Game Over about 400; the atlas holds 72.
            atSize = EdgeWidth(font, GameFont.BaseSize);
            large = EdgeWidth(font, 400);
            return new Zentaro.Engine.Scene(1, audio);
        });

        Assert.True(atSize is > 0 and < 3, $"at the atlas's size an edge is {atSize:F1} pixels wide");
        Assert.True(large < atSize + 1, $"at 400 pixels an edge is {large:F1} pixels wide, at {GameFont.BaseSize} {atSize:F1}");
    }

    // How many pixels, on average, each edge of an "I" drawn at this size spends between the background and the
    // text (a quarter to three quarters of the way) along the rows through its middle.
    private static float EdgeWidth(GameFont font, float size)
    {
        int width = (int)(size * 1.2f), height = (int)(size * 1.6f);
        var target = Raylib.LoadRenderTexture(width, height);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.Black);
        font.Draw("I", new Vector2(size * 0.3f, size * 0.2f), size, Color.White);
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        int between = 0, edges = 0;
        for (int y = (int)(height * 0.4f); y < (int)(height * 0.6f); y++)
        {
            bool inside = false;
            for (int x = 0; x < width; x++)
            {
                int r = Raylib.GetImageColor(image, x, y).R;
                if (r is > 64 and < 192) between++;
                if ((r >= 128) != inside)
                {
                    inside = !inside;
                    edges++;
                }
            }
        }

        Raylib.UnloadImage(image);
        return edges == 0 ? 0 : between / (float)edges;
    }

    // Texts from tiny (the far end of the mipmaps) to larger than the atlas, in opaque and translucent colours,
    // with letters from every range the font holds, over a coloured background.
    private static Color[] Render(Font font)
    {
        var target = Raylib.LoadRenderTexture(Width, Height);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Background);
        float line = 4;
        foreach (var (size, colour) in new (float, Color)[]
        {
            (9, Color.White), (13, new Color(255, 200, 60, 255)), (18, Color.White), (24, new Color(255, 255, 255, 160)),
            (33, new Color(80, 255, 120, 255)), (50, Color.White), (72, new Color(255, 90, 90, 200)), (110, Color.White),
        })
        {
            Raylib.DrawTextEx(font, "Zentaro Łódź ő š ğ é ÿ 1,234…", new Vector2(6, line), size, size * 0.02f, colour);
            line += size * 1.15f;
        }

        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        var pixels = new Color[Width * Height];
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++) pixels[(y * Width) + x] = Raylib.GetImageColor(image, x, y);
        }

        Raylib.UnloadImage(image);
        return pixels;
    }

    private static double Covered(Color[] pixels) =>
        pixels.Count(static p => p.R != Background.R || p.G != Background.G || p.B != Background.B) / (double)pixels.Length;
}
