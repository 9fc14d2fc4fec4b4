using Raylib_cs;
using Zentaro.Engine;

namespace Zentaro.Desktop.Window;

/// <summary>The window's icon: the game's cube from assets/icon.png. A missing or unreadable file leaves the system's icon.</summary>
internal static class WindowIcon
{
    public const string FileName = "icon.png";

    public static void Apply(string assetsDirectory)
    {
        string path = Path.Combine(assetsDirectory, FileName);
        if (!File.Exists(path))
        {
            Log.Warning($"No window icon at {path}; the window keeps the system's icon.");
            return;
        }

        var image = Raylib.LoadImage(path);
        try
        {
            // The window system wants 8-bit RGBA.
            if (image.Width > 0) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            if (image.Width > 0) Raylib.SetWindowIcon(image);
            else Log.Warning($"The window icon {path} cannot be read; the window keeps the system's icon.");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
