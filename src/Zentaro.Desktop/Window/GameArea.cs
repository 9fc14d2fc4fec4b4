using Raylib_cs;

namespace Zentaro.Desktop.Window;

/// <summary>
/// The part of the window the game draws into: all of it but the banner strip along the bottom edge. The game
/// sees a screen as wide as the window and as high as this area, starting at the window's top, so its widgets,
/// pointer positions (y down) and 2D drawing need no change; only the 3D pass must be told to draw into the area.
/// </summary>
internal static class GameArea
{
    /// <summary>The game's height in a window <paramref name="windowHeight"/> high with a strip of <paramref name="strip"/> pixels.</summary>
    public static int Height(int windowHeight, int strip) => Math.Max(1, windowHeight - Math.Max(0, strip));

    /// <summary>
    /// Called right after BeginMode3D: when the game area is lower than the window, the 3D pass draws into the
    /// area with the area's own aspect (BeginMode3D takes the whole window's).
    /// </summary>
    public static void Enter3D(float fieldOfView, double near, double far, int width, int height)
    {
        int windowHeight = Raylib.GetScreenHeight();
        if (height >= windowHeight) return;
        Rlgl.DrawRenderBatchActive();
        SetViewport(0, windowHeight - height, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        double top = near * Math.Tan(fieldOfView * Math.PI / 360);
        double right = top * width / Math.Max(1, height);
        Rlgl.Frustum(-right, right, -top, top, near, far);
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    /// <summary>Called right after EndMode3D: gives the 2D drawing the whole window back.</summary>
    public static void Leave3D(int height)
    {
        if (height >= Raylib.GetScreenHeight()) return;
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
