using Raylib_cs;

namespace Zentaro.Desktop.Window;

/// <summary>
/// The mipmap chain of a one-byte-a-texel image, made on the CPU: each level halves the one before (never below one
/// texel), each texel the rounded mean of the two-by-two block under it, as the driver's own mipmap generation
/// filters. Asking the driver for them instead costs a software renderer about 17 MB and 70-100 ms at start (it
/// compiles a blit shader for the font's atlas); this is a few milliseconds.
/// </summary>
internal static class CoverageMipmaps
{
    /// <summary>
    /// An image of <paramref name="width"/> × <paramref name="height"/> bytes with room for every smaller level after
    /// it, in the layout Raylib uploads an image with several mipmaps from. Write level 0, then call <see cref="Fill"/>.
    /// </summary>
    public static Image Allocate(int width, int height)
    {
        int levels = 1, total = width * height;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += w * h;
        }

        unsafe
        {
            return new Image { Data = Raylib.MemAlloc((uint)total), Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedGrayscale };
        }
    }

    /// <summary>Makes every level after the first from the one before it.</summary>
    public static unsafe void Fill(Image image)
    {
        var from = (byte*)image.Data;
        for (int w = image.Width, h = image.Height; w > 1 || h > 1;)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            byte* to = from + (w * h);
            for (int y = 0; y < nh; y++)
            {
                byte* top = from + (Math.Min(2 * y, h - 1) * w);
                byte* bottom = from + (Math.Min((2 * y) + 1, h - 1) * w);
                for (int x = 0; x < nw; x++)
                {
                    int left = Math.Min(2 * x, w - 1), right = Math.Min((2 * x) + 1, w - 1);
                    int upper = (top[left] + top[right] + 1) >> 1, lower = (bottom[left] + bottom[right] + 1) >> 1;
                    to[(y * nw) + x] = (byte)((upper + lower + 1) >> 1);
                }
            }

            from = to;
            (w, h) = (nw, nh);
        }
    }
}
