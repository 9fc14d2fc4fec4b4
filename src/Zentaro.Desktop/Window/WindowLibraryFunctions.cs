using System.Runtime.InteropServices;
using Raylib_cs;

namespace Zentaro.Desktop.Window;

/// <summary>
/// Functions of the GLFW inside Raylib's library that Raylib does not export (the window's own callbacks, the
/// monitors' work areas), found on Linux through the library's full symbol table: each name's offset in the table
/// placed by where an exported function lies. Two exported functions must agree on where the library lies, or the
/// table is not this library's and nothing is called.
/// </summary>
internal static class WindowLibraryFunctions
{
    /// <summary>
    /// The addresses of <paramref name="names"/>, in their order; null (with the reason) on another platform, for a
    /// stripped library or one whose table lacks a name.
    /// </summary>
    public static nint[]? Find(IReadOnlyList<string> names, out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess)
        {
            why = "not a 64-bit Linux process";
            return null;
        }

        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out nint library) ||
                !NativeLibrary.TryGetExport(library, "InitWindow", out nint initWindow) ||
                !NativeLibrary.TryGetExport(library, "GetMousePosition", out nint mousePosition) ||
                LoadedPath("libraylib") is not { } path)
            {
                why = "the window library's file was not found";
                return null;
            }

            string[] wanted = ["InitWindow", "GetMousePosition", .. names];
            if (ElfSymbols.Read(path, wanted) is not { } table || wanted.Any(n => !table.ContainsKey(n)))
            {
                why = $"{path} has no table of its GLFW functions";
                return null;
            }

            nint bias = initWindow - (nint)table["InitWindow"];
            if (mousePosition - (nint)table["GetMousePosition"] != bias)
            {
                why = $"{path} is not the library that was loaded";
                return null;
            }

            return [.. names.Select(n => bias + (nint)table[n])];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or BadImageFormatException)
        {
            why = e.Message;
            return null;
        }
    }

    // The file a library of the process was loaded from, as the process's memory map names it.
    private static string? LoadedPath(string name)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            string path = line[slash..];
            if (Path.GetFileName(path).StartsWith(name, StringComparison.Ordinal)) return path;
        }

        return null;
    }
}
