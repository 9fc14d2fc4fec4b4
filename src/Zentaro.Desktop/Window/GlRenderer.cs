using System.Runtime.InteropServices;

namespace Zentaro.Desktop.Window;

/// <summary>
/// The few OpenGL calls Raylib does not expose: which renderer the current context runs on, multisampling, a
/// texture's channel swizzle, and letting the shader compiler's state go.
/// </summary>
internal static class GlRenderer
{
    private const uint GlRendererName = 0x1F01;
    private const uint GlMultisample = 0x809D;
    private const uint GlTexture2D = 0x0DE1;
    private const uint GlTextureSwizzleR = 0x8E42;
    private const int GlOne = 1;
    private const int GlRed = 0x1903;

    private const uint GlColorBufferBit = 0x4000;
    private const uint GlDepthBufferBit = 0x0100;
    private const uint GlStencilBufferBit = 0x0400;

    // Looked up once: a lookup loads the library by name, far too slow for every frame.
    private static nint? _clear;
    private static bool _clearLookedUp;

    private static readonly string[] Libraries =
    [
        "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL",
    ];

    /// <summary>The GL_RENDERER string of the current context, or null when it cannot be read.</summary>
    public static unsafe string? Name()
    {
        if (Export("glGetString") is not { } fn) return null;
        byte* text = ((delegate* unmanaged<uint, byte*>)fn)(GlRendererName);
        return text is null ? null : Marshal.PtrToStringUTF8((nint)text);
    }

    /// <summary>Turns multisampled rasterisation off (or on) in the current context; false when GL cannot be reached.</summary>
    public static unsafe bool SetMultisample(bool enabled)
    {
        if (Export(enabled ? "glEnable" : "glDisable") is not { } fn) return false;
        ((delegate* unmanaged<uint, void>)fn)(GlMultisample);
        return true;
    }

    /// <summary>
    /// Makes a one-channel (R8) texture sample as white with the channel as its alpha, as a two-channel grey and
    /// alpha texture of full white does, in half the memory. False when GL cannot be reached.
    /// </summary>
    public static unsafe bool SampleAsWhiteCoverage(uint texture)
    {
        if (Export("glBindTexture") is not { } bind || Export("glTexParameteri") is not { } parameter) return false;
        var bindTexture = (delegate* unmanaged<uint, uint, void>)bind;
        var texParameter = (delegate* unmanaged<uint, uint, int, void>)parameter;
        bindTexture(GlTexture2D, texture);
        // R, G, B and A in turn.
        texParameter(GlTexture2D, GlTextureSwizzleR, GlOne);
        texParameter(GlTexture2D, GlTextureSwizzleR + 1, GlOne);
        texParameter(GlTexture2D, GlTextureSwizzleR + 2, GlOne);
        texParameter(GlTexture2D, GlTextureSwizzleR + 3, GlRed);
        bindTexture(GlTexture2D, 0);
        return true;
    }

    /// <summary>
    /// Clears the screen to <paramref name="colour"/> with its depth and its stencil buffer, which no draw here uses,
    /// in one call. Raylib clears colour and depth only: Mesa's CPU renderer must then keep every pixel's stencil
    /// bits in the depth buffer they share, and reads and writes all of it one pixel at a time, where a clear of both
    /// is a plain fill (at 3840 × 2160 the masked clear was a fifth of the window's processor time). Falls back on
    /// Raylib's clear when GL cannot be reached.
    /// </summary>
    public static unsafe void ClearAll(Raylib_cs.Color colour)
    {
        if (!_clearLookedUp)
        {
            _clear = Export("glClear");
            _clearLookedUp = true;
        }

        if (_clear is not { } fn)
        {
            Raylib_cs.Raylib.ClearBackground(colour);
            return;
        }

        Raylib_cs.Rlgl.ClearColor(colour.R, colour.G, colour.B, colour.A);
        ((delegate* unmanaged<uint, void>)fn)(GlColorBufferBit | GlDepthBufferBit | GlStencilBufferBit);
    }

    /// <summary>
    /// Tells the driver that no shader will be compiled for a while, so that it may free its compiler's state (Mesa
    /// then lets go of its built-in function library, several megabytes). A later compile builds it again.
    /// </summary>
    public static unsafe void ReleaseShaderCompiler()
    {
        if (Export("glReleaseShaderCompiler") is { } fn) ((delegate* unmanaged<void>)fn)();
    }

    private static nint? Export(string function)
    {
        foreach (var name in Libraries)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, function, out var fn)) return fn;
        }

        return null;
    }

    /// <summary>True on Linux when there is no GPU render node (/dev/dri/renderD*): OpenGL is then Mesa's CPU renderer.</summary>
    public static bool NoRenderNode()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return !Directory.Exists("/dev/dri") || !Directory.EnumerateFileSystemEntries("/dev/dri", "renderD*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Whether the renderer draws on the CPU (Mesa's llvmpipe/softpipe, Windows' GDI generic), where 4× multisampling
    /// about doubles the cost of every frame.
    /// </summary>
    public static bool IsSoftware(string? renderer) =>
        renderer is not null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase));
}
