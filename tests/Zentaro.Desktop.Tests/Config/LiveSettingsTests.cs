/*
 * Changes six settings on a live object laid over a starting record, then checks the result from
 * three sides: the live values, the untouched starting record, and a second load from the same
 * temporary directory that plays the next run.
 */
using Zentaro.Desktop.Settings;
using Zentaro.Tests;

namespace Zentaro.Desktop.Tests.Config;

/// <summary>What the player changes while the game runs is kept under the record's own key, and the next run reads it back.</summary>
[Collection(InProcessCollection.Name)]
public sealed class LiveSettingsTests
{
    [Fact]
    public void Changes_are_kept_under_the_records_keys_and_read_back_by_the_next_run_while_the_starting_settings_stay()
    {
        using var dir = new TempDirectory();
        var started = new GameSettings();
        // The 140 is above the range and comes back as 100, both from the live object and from the
        // reload below, while the 35 passes through unchanged.
        var live = new LiveSettings(started, UserSettings.Load(dir.Path))
        {
            MusicVolume = 140,
            EffectsVolume = 35,
            Mute = true,
            Vsync = false,
            ReducedMotion = true,
            Palette = FacePaletteName.HighContrast,
        };

        Assert.Equal((100, 35), (live.MusicVolume, live.EffectsVolume));
        Assert.Equal(new SoundOptions(), started.Sound);
        Assert.Equal(new DisplayOptions(), started.Display);
        Assert.Equal("high-contrast", live.FileValues["Display:Palette"]);

        var next = PlayerSettingsLoader.Load([], UserSettings.Load(dir.Path));
        Assert.Equal((100, 35, true, false, true, FacePaletteName.HighContrast),
            (next.MusicVolume, next.EffectsVolume, next.Mute, next.Vsync, next.ReducedMotion, next.Palette));
    }
}
