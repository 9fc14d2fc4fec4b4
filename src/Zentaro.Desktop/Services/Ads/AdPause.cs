using Zentaro.Engine;

namespace Zentaro.Desktop.Services;

/// <summary>
/// Stands the game still while a full-window ad is in front, so the clock never runs down while the player cannot see
/// the board, and lets it go on when the ad closes. The card holds its own pause: a scene also paused by something else (a menu, a
/// script) stays paused until that lets go too.
/// </summary>
public static class AdPause
{
    /// <summary>Pauses <paramref name="scene"/> whenever <paramref name="ads"/> opens a card, until it closes.</summary>
    public static void Bind(DesktopAds ads, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(ads);
        ArgumentNullException.ThrowIfNull(scene);
        ads.CardChanged = open =>
        {
            if (open) scene.Pause(ads);
            else scene.Resume(ads);
        };
    }
}
