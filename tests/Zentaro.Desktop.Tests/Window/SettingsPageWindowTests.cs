using Zentaro.Desktop.Settings;
using Zentaro.Desktop.Window;
using Zentaro.Game.Menus;
using Zentaro.Game.State;
using Zentaro.Tests;
using static Zentaro.Desktop.Tests.Window.WindowTestScenes;

namespace Zentaro.Desktop.Tests.Window;

/// <summary>The settings pages in the real window: they follow M and F11 pressed while they show, and what they change is kept.</summary>
[Collection(InProcessCollection.Name)]
public sealed class SettingsPageWindowTests(DisplayFixture display)
{
    [SkippableFact]
    public void The_pages_show_what_m_and_f11_changed_while_they_were_open()
    {
        Requires.Display(display);
        using var dir = new TempDirectory();
        var live = new LiveSettings(new GameSettings(), UserSettings.Load(dir.Path));
        SettingsPage? page = null;
        // Escape, Settings, Sound; M; back, Display; F11 twice (full screen and back), the last F11 on the Display page.
        const string Script = "key:escape@5; key:down@7; key:enter@9; key:enter@11; key:m@14; key:escape@17; key:down@19; key:enter@21; key:f11@24; key:f11@40; key:f11@56";
        WindowHost.Run(new WindowRunOptions(Width: UiLayout.MinimumWidth, Height: UiLayout.MinimumHeight, Frames: 80, AssetsDirectory: AssetsDirectory, InputScript: Script, Live: live), audio =>
        {
            var game = GameSession.CreateOffline(3, dir.Path, audio, new ScreenArea(0, 0, UiLayout.MinimumWidth, UiLayout.MinimumHeight));
            page = SettingsScreen.Attach(game.Parts.SettingsPage, live, new GameSettings(), servicesFollow: null) is not null ? game.Parts.SettingsPage : null;
            return game;
        });

        Assert.Equal((true, true), (live.Mute, page!.Mute!.IsOn));
        Assert.Equal((true, true), (live.Fullscreen, page.Fullscreen!.IsOn));
        Assert.Equal("settingsDisplay", page.Menu!.OpenPanel);
        var kept = PlayerSettingsLoader.Load([], UserSettings.Load(dir.Path));
        Assert.Equal((true, true), (kept.Mute, kept.Fullscreen));
    }
}
