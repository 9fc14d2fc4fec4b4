using Zentaro.Desktop.Settings;
using Zentaro.Tests;

namespace Zentaro.Desktop.Tests.Config;

/// <summary>The desktop's word on animations, read from the user's GTK settings files, is reduced motion's default.</summary>
[Collection(InProcessCollection.Name)]
public sealed class ReducedMotionPreferenceTests
{
    [Theory]
    [InlineData(null, "[Settings]\ngtk-enable-animations=0\n", true)]
    [InlineData(null, "[Settings]\ngtk-theme-name = Adwaita\ngtk-enable-animations = false\n", true)]
    [InlineData(null, "[Settings]\ngtk-enable-animations=true\n", false)]
    // GTK 4's file wins over GTK 3's; a file that does not say leaves it to the other.
    [InlineData("[Settings]\ngtk-enable-animations=1\n", "[Settings]\ngtk-enable-animations=0\n", false)]
    [InlineData("[Settings]\ngtk-theme-name=Adwaita\n", "[Settings]\ngtk-enable-animations=0\n", true)]
    [InlineData(null, "[Settings]\ngtk-enable-animations=maybe\n", null)]
    [InlineData(null, null, null)]
    public void The_user_settings_ini_says_whether_animations_are_off(string? gtk4, string? gtk3, bool? reduced)
    {
        using var home = new TempDirectory();
        string config = Path.Combine(home.Path, "config");
        foreach (var (version, text) in new[] { ("gtk-4.0", gtk4), ("gtk-3.0", gtk3) })
        {
            if (text is null) continue;
            Directory.CreateDirectory(Path.Combine(config, version));
            File.WriteAllText(Path.Combine(config, version, "settings.ini"), text);
        }

        Assert.Equal(reduced, ReducedMotionPreference.FromGtkSettings(name => name == "XDG_CONFIG_HOME" ? config : null));
        // Without XDG_CONFIG_HOME the files are looked for under ~/.config.
        Assert.Null(ReducedMotionPreference.FromGtkSettings(name => name == "HOME" ? home.Path : null));
    }
}
