using Raylib_cs;
using Zentaro.Engine;

namespace Zentaro.Desktop.Window;

/// <summary>
/// The part of the window the game draws into: all of it but the banner strip along the bottom edge. The game
/// sees a screen as wide as the window and as high as this area, starting at the window's top, so its widgets,
/// pointer positions (y down) and 2D drawing need no change; only the 3D pass must be told to draw into the area.
/// </summary>
internal static class GameArea
{
    private static bool _own;

    /// <summary>The game's height in a window <paramref name="windowHeight"/> high with a strip of <paramref name="strip"/> pixels.</summary>
    public static int Height(int windowHeight, int strip) => Math.Max(1, windowHeight - Math.Max(0, strip));

    /// <summary>
    /// Called right after BeginMode3D: when the camera's viewport is not the whole window (a banner below the game
    /// area, the landscape layout's viewport), the 3D pass draws into the viewport with its own aspect (BeginMode3D
    /// takes the whole window's). The viewport is in pixels, y up from the area's bottom, and never reaches below it.
    /// </summary>
    public static void Enter3D(PixelRect viewport, float fieldOfView, double near, double far, int width, int height)
    {
        int windowHeight = Raylib.GetScreenHeight();
        _own = height < windowHeight || viewport != new PixelRect(0, 0, width, height);
        if (!_own) return;
        Rlgl.DrawRenderBatchActive();
        int below = windowHeight - height;
        SetViewport((int)viewport.X, below + (int)viewport.Y, (int)viewport.Width, (int)viewport.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        double top = near * Math.Tan(fieldOfView * Math.PI / 360);
        double right = top * viewport.Width / Math.Max(1, viewport.Height);
        Rlgl.Frustum(-right, right, -top, top, near, far);
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    /// <summary>Called right after EndMode3D: gives the 2D drawing the whole window back.</summary>
    public static void Leave3D()
    {
        if (!_own) return;
        _own = false;
        SetViewport(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    // GL viewports count framebuffer pixels from the bottom left; the window's size is in screen pixels.
    private static void SetViewport(int x, int yFromBottom, int width, int height)
    {
        float sx = Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth());
        float sy = Raylib.GetRenderHeight() / (float)Math.Max(1, Raylib.GetScreenHeight());
        Rlgl.Viewport((int)(x * sx), (int)(yFromBottom * sy), (int)(width * sx), (int)(height * sy));
    }
}
