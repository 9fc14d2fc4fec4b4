using Zentaro.Tests;
namespace Zentaro.Desktop.Tests.Program;

/// <summary>Without a display the window says so in one line and exits with code 1, instead of crashing.</summary>
public sealed class NoDisplayTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("zentaro-nodisplay-").FullName;

    [SkippableTheory]
    [InlineData(null)]
    [InlineData(":4321")]
    public async Task No_usable_display_is_one_line_naming_headless_and_xvfb(string? display)
    {
        Requires.Part(OperatingSystem.IsLinux(), "The display check is Linux's (X11)");
        var run = await ProgramRun.RunAsync(["--frames", "5", "--data-dir", _data], environment: new Dictionary<string, string?>
        {
            ["DISPLAY"] = display,
            ["WAYLAND_DISPLAY"] = null,
        });
        Assert.Equal(1, run.ExitCode);
        string line = Assert.Single(run.ErrorLines);
        Assert.Contains("--headless", line, StringComparison.Ordinal);
        Assert.Contains("Xvfb", line, StringComparison.Ordinal);
        // The command it names is the one that started it, here the .NET host with the program's file.
        Assert.EndsWith($"xvfb-run dotnet {ProgramRun.ProgramPath}.", line, StringComparison.Ordinal);
        Assert.Equal("", run.Output);
    }

    public void Dispose() => Directory.Delete(_data, recursive: true);
}
