using System.Diagnostics;

using Zentaro.Engine;

namespace Zentaro.Desktop.Settings;

/// <summary>
/// Whether the desktop says the user prefers less motion, for the default of reduced motion. On Linux: GTK's
/// "gtk-enable-animations" in the user's settings.ini (GTK 4, then GTK 3), else, on a GNOME desktop, GNOME's
/// "enable-animations" as the gsettings tool reports it (a fixed command, never built from input, given a second at
/// most). Elsewhere: no.
/// </summary>
public static class ReducedMotionPreference
{
    private static readonly TimeSpan ToolLimit = TimeSpan.FromSeconds(1);

    /// <summary>True when the desktop turned animations off.</summary>
    public static bool FromDesktop(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!OperatingSystem.IsLinux()) return false;
        bool gnome = (environment("XDG_CURRENT_DESKTOP") ?? "").Contains("GNOME", StringComparison.OrdinalIgnoreCase);
        return FromGtkSettings(environment) ?? (gnome ? FromGnome() : null) ?? false;
    }

    /// <summary>What the user's GTK settings.ini files say, or null when none says anything.</summary>
    public static bool? FromGtkSettings(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        string? config = environment("XDG_CONFIG_HOME") is { Length: > 0 } x && Path.IsPathRooted(x)
            ? x
            : environment("HOME") is { Length: > 0 } home ? Path.Combine(home, ".config") : null;
        if (config is null) return null;
        foreach (string version in new[] { "gtk-4.0", "gtk-3.0" })
        {
            if (AnimationsIn(Path.Combine(config, version, "settings.ini")) is { } enabled) return !enabled;
        }

        return null;
    }

    /// <summary>The value of gtk-enable-animations in one settings.ini, or null when it has none (or cannot be read).</summary>
    public static bool? AnimationsIn(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            string text = System.Text.Encoding.UTF8.GetString(SmallFile.ReadAllBytes(path, 64 * 1024));
            foreach (string raw in text.Split('\n'))
            {
                string line = raw.Trim();
                int eq = line.IndexOf('=', StringComparison.Ordinal);
                if (eq < 0 || !line[..eq].Trim().Equals("gtk-enable-animations", StringComparison.OrdinalIgnoreCase)) continue;
                string value = line[(eq + 1)..].Trim().ToLowerInvariant();
                return value switch
                {
                    "0" or "false" or "no" => false,
                    "1" or "true" or "yes" => true,
                    _ => null,
                };
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
        }

        return null;
    }

    private static bool? FromGnome()
    {
        string? tool = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Where(Path.IsPathRooted).Select(d => Path.Combine(d, "gsettings")).FirstOrDefault(File.Exists);
        if (tool is null) return null;
        try
        {
            var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (string a in new[] { "get", "org.gnome.desktop.interface", "enable-animations" }) start.ArgumentList.Add(a);
            using var process = Process.Start(start);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(ToolLimit))
            {
                process.Kill();
                return null;
            }

            return output.Result.Trim() switch
            {
                "false" => true,
                "true" => false,
                _ => null,
            };
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
