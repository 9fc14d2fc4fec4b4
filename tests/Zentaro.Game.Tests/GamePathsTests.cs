using Zentaro.Game.State;
using Zentaro.Tests;

namespace Zentaro.Game.Tests;

/// <summary>The data folder the game takes when its host names none.</summary>
public sealed class GamePathsTests
{
    public static TheoryData<string?, string?, string?> LinuxHomes => new()
    {
        { "/home/ada", null, "/home/ada/.local/share/Zentaro" },
        { "/home/ada", "/srv/xdg", "/srv/xdg/Zentaro" },
        // The XDG rules ignore a relative XDG_DATA_HOME.
        { "/home/ada", "xdg", "/home/ada/.local/share/Zentaro" },
        // A valid XDG_DATA_HOME needs no home folder; with neither there is no default, rather than the current folder.
        { null, "/srv/xdg", "/srv/xdg/Zentaro" },
        { null, null, null },
        { "home", null, null },
    };

    [SkippableTheory]
    [MemberData(nameof(LinuxHomes))]
    public void The_default_is_the_XDG_data_folder_never_the_config_folder_or_the_current_one(string? home, string? xdgDataHome, string? expected)
    {
        Requires.Part(OperatingSystem.IsLinux(), "The folders tested here are Linux's");
        Assert.Equal(expected, GamePaths.DefaultFor(name => name switch
        {
            "HOME" => home,
            "XDG_DATA_HOME" => xdgDataHome,
            "XDG_CONFIG_HOME" => "/srv/config",
            _ => null,
        }));
    }
}
