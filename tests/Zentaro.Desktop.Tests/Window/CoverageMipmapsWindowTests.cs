/*
 * Uploads one grayscale image as a texture, has the window's OpenGL driver generate its mipmaps,
 * and compares each level byte for byte with the chain CoverageMipmaps fills from the same texels.
 * All GL calls run inside the WindowHost.Run callback, while the window's context exists. Both
 * sets of levels are copied into managed arrays there, so the comparison can run after the window
 * is gone.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Zentaro.Desktop.Window;
using Zentaro.Tests;
using static Zentaro.Desktop.Tests.Window.WindowTestScenes;

namespace Zentaro.Desktop.Tests.Window;

/// <summary>The font's mipmaps made on the CPU: every level as the window's driver makes it from the same texels.</summary>
[Collection(InProcessCollection.Name)]
public sealed class CoverageMipmapsWindowTests(DisplayFixture display)
{
    /// <summary>
    /// OpenGL's own enum values, needed because the entry points below are called directly through
    /// function pointers.
    /// </summary>
    private const uint Texture2D = 0x0DE1, Red = 0x1903, UnsignedByte = 0x1401, PackAlignment = 0x0D05;

    [SkippableTheory]
    [InlineData(64, 16, 3)]
    [InlineData(16, 64, 4)]
    [InlineData(2048, 1024, 5)]
    public unsafe void Every_level_matches_the_drivers_own_mipmaps(int width, int height, int seed)
    {
        Requires.Display(display);
        var ours = new List<byte[]>();
        var drivers = new List<byte[]>();
        WindowHost.Run(new WindowRunOptions(Frames: 1, AssetsDirectory: AssetsDirectory), audio =>
        {
            // Noise, and the font atlas's mostly empty texels with whole glyph edges: every rounding case shows.
            var texels = new byte[width * height];
            var random = new Random(seed);
            // The test for 7 comes first, so index 35 becomes 0, not 255; 5 and 10 become 255, and
            // 1 to 4 are random. The fixed seed repeats the same texels on every run.
            for (int i = 0; i < texels.Length; i++) texels[i] = (byte)(i % 7 == 0 ? 0 : i % 5 == 0 ? 255 : random.Next(256));

            var chain = CoverageMipmaps.Allocate(width, height);
            // Level 0 has to be in place before Fill, which works the smaller levels out from it.
            Marshal.Copy(texels, 0, (nint)chain.Data, texels.Length);
            CoverageMipmaps.Fill(chain);
            var single = new Image { Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale, Data = Raylib.MemAlloc((uint)texels.Length) };
            Marshal.Copy(texels, 0, (nint)single.Data, texels.Length);
            var texture = Raylib.LoadTextureFromImage(single);
            Raylib.UnloadImage(single);
            Raylib.GenTextureMipmaps(ref texture);
            Assert.Equal(chain.Mipmaps, texture.Mipmaps);

            Assert.True(NativeLibrary.TryLoad("libGL.so.1", out nint gl));
            var bind = (delegate* unmanaged<uint, uint, void>)NativeLibrary.GetExport(gl, "glBindTexture");
            var pixelStore = (delegate* unmanaged<uint, int, void>)NativeLibrary.GetExport(gl, "glPixelStorei");
            var read = (delegate* unmanaged<uint, int, uint, uint, void*, void>)NativeLibrary.GetExport(gl, "glGetTexImage");
            // OpenGL pads each row it reads back to 4 bytes by default; levels 2 or 1 texels wide
            // would then overrun arrays of w * h bytes.
            pixelStore(PackAlignment, 1);
            bind(Texture2D, texture.Id);
            byte* level = (byte*)chain.Data;
            // The levels lie back to back in one block, so the pointer moves on by w * h. A 64x16
            // image gives 32x8, 16x4, 8x2, 4x1, 2x1 and 1x1: the short side stays at 1 while the
            // long one still halves.
            for (int l = 0, w = width, h = height; l < chain.Mipmaps; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            {
                ours.Add(new ReadOnlySpan<byte>(level, w * h).ToArray());
                var theirs = new byte[w * h];
                fixed (byte* to = theirs) read(Texture2D, l, Red, UnsignedByte, to);
                drivers.Add(theirs);
                level += w * h;
            }

            bind(Texture2D, 0);
            Raylib.UnloadTexture(texture);
            Raylib.UnloadImage(chain);
            return new Zentaro.Engine.Scene(1, audio);
        });

        Assert.Equal(drivers.Count, ours.Count);
        for (int l = 0; l < ours.Count; l++)
        {
            int differing = ours[l].Zip(drivers[l]).Count(static p => p.First != p.Second);
            Assert.True(differing == 0, $"level {l}: {differing} of {ours[l].Length} texels differ");
        }
    }
}
