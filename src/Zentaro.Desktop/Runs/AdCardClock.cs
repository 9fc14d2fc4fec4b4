using Zentaro.Desktop.Services;

namespace Zentaro.Desktop.Runs;

/// <summary>
/// Headless, a full-window ad's time passes with the game's frames (its close button comes after a delay), and a
/// bot closes it as soon as it can, as a player would. The window does both through the card's own view.
/// </summary>
internal sealed class AdCardClock(DesktopAds ads, bool botCloses) : IFrameObserver
{
    private float _step;

    public void BeforeFrame(float step, bool mayBeLast) => _step = step;

    public void AfterFrame(bool paused)
    {
        if (ads.Card is null) return;
        ads.Advance(_step);
        if (botCloses) ads.CloseCard();
    }
}
