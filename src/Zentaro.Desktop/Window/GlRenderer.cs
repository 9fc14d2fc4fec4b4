using System.Runtime.InteropServices;

namespace Zentaro.Desktop.Window;

/// <summary>Asks the current OpenGL context which renderer it runs on (Raylib does not expose the string).</summary>
internal static class GlRenderer
{
    private const uint GlRendererName = 0x1F01;
    private const uint GlMultisample = 0x809D;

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
