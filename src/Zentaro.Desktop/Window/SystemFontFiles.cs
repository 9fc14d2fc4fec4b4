using System.Diagnostics;
using Zentaro.Engine;

namespace Zentaro.Desktop.Window;

/// <summary>
/// The system's font files in the order to borrow glyphs from them for a bold sans-serif interface text: on Linux
/// and the BSDs fontconfig's own fallback order (from <c>fc-match --sort</c>, which keeps only the faces that add
/// code points), elsewhere, or where fontconfig is missing, the system's font folders with the usual interface faces
/// first.
/// </summary>
internal static class SystemFontFiles
{
    private static readonly TimeSpan ToolLimit = TimeSpan.FromSeconds(5);

    // Folders are listed at most this deep and this many files long, so a huge or looping font folder cannot
    // hold the fallback up.
    private const int MaxFolderFiles = 2000;

    private static readonly string[] WindowsFirst =
    [
        "segoeuib.ttf", "segoeui.ttf", "arialbd.ttf", "arial.ttf", "tahomabd.ttf", "msyhbd.ttc", "msyh.ttc", "YuGothB.ttc",
        "meiryob.ttc", "malgunbd.ttf", "malgun.ttf", "seguisym.ttf", "seguiemj.ttf",
    ];

    private static readonly string[] MacFirst =
    [
        "Arial Bold.ttf", "Arial Unicode.ttf", "PingFang.ttc", "Hiragino Sans GB.ttc", "AppleSDGothicNeo.ttc", "ArialHB.ttc",
        "Apple Symbols.ttf",
    ];

    /// <summary>The files (with the face of a collection), best first.</summary>
    public static IReadOnlyList<(string Path, int Index)> Find()
    {
        if (OperatingSystem.IsWindows())
        {
            return InFolders([Environment.GetFolderPath(Environment.SpecialFolder.Fonts),
                Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Microsoft", "Windows", "Fonts")], WindowsFirst);
        }

        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return InFolders(["/System/Library/Fonts", "/System/Library/Fonts/Supplemental", "/Library/Fonts", Path.Combine(home, "Library", "Fonts")], MacFirst);
        }

        return FromFontconfig() ?? InFolders(["/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(home, ".local", "share", "fonts"), Path.Combine(home, ".fonts")], []);
    }

    /// <summary>Parses <c>fc-match</c>'s lines of a file and a face index, separated by a tab.</summary>
    public static List<(string Path, int Index)> ParseFontconfig(string output)
    {
        var files = new List<(string, int)>();
        foreach (string line in output.Split('\n'))
        {
            int tab = line.LastIndexOf('\t');
            if (tab <= 0) continue;
            string path = line[..tab];
            if (!Path.IsPathRooted(path) || !int.TryParse(line.AsSpan(tab + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int index)) continue;
            // Fontconfig numbers a variable font's named instances above 0xFFFF; the rasteriser draws its default.
            files.Add((path, index & 0xFFFF));
        }

        return files;
    }

    private static List<(string, int)>? FromFontconfig()
    {
        var start = new ProcessStartInfo("fc-match") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "--sort", "--format=%{file}\t%{index}\n", "sans-serif:bold" }) start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(ToolLimit))
            {
                process.Kill();
                Log.Warning($"fc-match gave no answer within {ToolLimit.TotalSeconds:0} s; looking in the font folders instead.");
                return null;
            }

            var files = ParseFontconfig(output.Result);
            return files.Count > 0 ? files : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Info($"fontconfig's fc-match could not be run ({e.Message}); looking in the font folders instead.");
            return null;
        }
    }

    /// <summary>The font files under <paramref name="folders"/>, the names in <paramref name="first"/> first in their order, then the rest by path.</summary>
    internal static List<(string Path, int Index)> InFolders(string[] folders, string[] first)
    {
        var found = new List<string>();
        var options = new EnumerationOptions { RecurseSubdirectories = true, MaxRecursionDepth = 4, IgnoreInaccessible = true, AttributesToSkip = FileAttributes.ReparsePoint | FileAttributes.Hidden };
        foreach (string folder in folders.Distinct())
        {
            if (!Directory.Exists(folder)) continue;
            try
            {
                foreach (string file in Directory.EnumerateFiles(folder, "*", options))
                {
                    if (found.Count >= MaxFolderFiles) break;
                    if (Path.GetExtension(file).ToLowerInvariant() is ".ttf" or ".otf" or ".ttc") found.Add(file);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Info($"Font folder '{folder}' could not be listed: {e.Message}");
            }
        }

        int Rank(string file)
        {
            int at = Array.FindIndex(first, f => string.Equals(f, Path.GetFileName(file), StringComparison.OrdinalIgnoreCase));
            return at < 0 ? first.Length : at;
        }

        return [.. found.OrderBy(Rank).ThenBy(f => f, StringComparer.Ordinal).Select(f => (f, 0))];
    }
}
