/*
 * Reads the version from the build's own props file and checks that the command line, the log and
 * the default settings agree with it. BuildVersion supplies the expected value, so raising the
 * version needs no change here. The last test needs no build file: it gives
 * ProgramVersion.DecimalOf fixed texts.
 */
using System.Xml.Linq;
using Zentaro.Desktop.About;
using Zentaro.Desktop.Settings;

namespace Zentaro.Desktop.Tests.Program;

/// <summary>The version written once in Directory.Build.props is the one the program shows and compares.</summary>
public sealed class VersionTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("zentaro-version-").FullName;

    /// <summary>The &lt;Version&gt; of the repository this build came from.</summary>
    private static string BuildVersion()
    {
        // The search climbs from the build output towards the root, and the nearest props file
        // wins. Single throws unless that file has exactly one Version element.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string props = Path.Combine(dir.FullName, "Directory.Build.props");
            if (File.Exists(props))
                return XDocument.Load(props).Descendants("Version").Single().Value;
        }

        throw new InvalidOperationException("No Directory.Build.props above the test's build output.");
    }

    [Fact]
    public async Task Version_option_and_the_logs_first_line_show_the_built_version()
    {
        string version = BuildVersion();
        var shown = await ProgramRun.RunAsync(["--version"]);
        Assert.Equal((0, $"Zentaro 3D {version}\n"), (shown.ExitCode, shown.Output));

        var run = await ProgramRun.RunAsync(["--headless", "--frames", "1", "--data-dir", _data]);
        Assert.Equal(0, run.ExitCode);
        // The directory is new for this test, so the log's first line comes from the run just
        // made.
        string first = File.ReadLines(Path.Combine(_data, "zentaro.log")).First();
        Assert.Contains($"[info] Zentaro 3D {version} on ", first, StringComparison.Ordinal);
    }

    [Fact]
    public void The_installed_version_defaults_to_the_builds_major_and_minor()
    {
        string[] parts = BuildVersion().Split('.');
        // No none.json is created, so the version can come only from the defaults.
        var settings = GameSettings.Load([], Path.Combine(_data, "none.json"));
        Assert.Equal($"{parts[0]}.{parts[1]}", settings.CurrentVersion);
        // The file beside the program sets no version of its own, so the build's stays the one source.
        var shipped = GameSettings.Load([], Path.Combine(AppContext.BaseDirectory, GameSettings.FileName));
        Assert.Equal(settings.CurrentVersion, shipped.CurrentVersion);
    }

    /// <summary>
    /// Only the first two parts count, so a suffix on the third is ignored: 1.4.0-rc.1 gives 1.4.
    /// Text without two numeric parts, such as 7 or x.y.z, gives 0.0.
    /// </summary>
    [Theory]
    [InlineData("1.0.0", "1.0")]
    [InlineData("2.3.11", "2.3")]
    [InlineData("1.4.0-rc.1", "1.4")]
    [InlineData("3.1", "3.1")]
    [InlineData("7", "0.0")]
    [InlineData("x.y.z", "0.0")]
    public void The_decimal_version_is_major_dot_minor(string version, string expected) =>
        Assert.Equal(expected, ProgramVersion.DecimalOf(version));

    public void Dispose() => Directory.Delete(_data, recursive: true);
}
