using Zentaro.Engine;

namespace Zentaro.Desktop.Services;

/// <summary>
/// Stands the game still while a full-window ad is in front, as an app on a phone stands still behind one, and lets
/// it go on when the ad closes. A scene that was already paused when the card opened is left paused.
/// </summary>
public static class AdPause
{
    /// <summary>Pauses <paramref name="scene"/> whenever <paramref name="ads"/> opens a card, until it closes.</summary>
    public static void Bind(DesktopAds ads, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(ads);
        ArgumentNullException.ThrowIfNull(scene);
        bool pausedByCard = false;
        ads.CardChanged = open =>
        {
            if (open && !scene.IsPaused)
            {
                scene.Pause();
                pausedByCard = true;
            }
            else if (!open && pausedByCard)
            {
                scene.Resume();
                pausedByCard = false;
            }
        };
    }
}
