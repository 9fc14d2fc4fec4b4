using System.Globalization;
using System.Reflection;

namespace Zentaro.Desktop.About;

/// <summary>
/// The program's version, written once as &lt;Version&gt; in Directory.Build.props and carried into the assembly by
/// the build: --version and the log's first line show it, and the installed version that the update check compares
/// defaults to its major.minor.
/// </summary>
public static class ProgramVersion
{
    /// <summary>The version as released, such as 1.2.0 (the build's source-control suffix left out).</summary>
    public static string Text { get; } =
        typeof(ProgramVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0";

    /// <summary>
    /// The version as the published-version file states it: major.minor, one decimal number (1.2.0 is 1.2). The
    /// file and the installed version compare as decimal fractions, so releases keep the minor at one digit (after
    /// 1.9 comes 2.0) and a patch release offers no update.
    /// </summary>
    public static string Decimal { get; } = DecimalOf(Text);

    /// <summary>The major.minor of a version such as 1.2.0 or 1.2; "0.0" when it has neither.</summary>
    internal static string DecimalOf(string version)
    {
        ArgumentNullException.ThrowIfNull(version);
        string[] parts = version.Split('-')[0].Split('.');
        return parts.Length >= 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int major)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int minor)
            ? string.Create(CultureInfo.InvariantCulture, $"{major}.{minor}")
            : "0.0";
    }
}
