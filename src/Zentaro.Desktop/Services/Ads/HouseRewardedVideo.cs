using Zentaro.Game.Platform;

namespace Zentaro.Desktop.Services;

/// <summary>The desktop SDK's one rewarded-video object: a loaded house ad shown as a card in front of the game.</summary>
public sealed class HouseRewardedVideo : IRewardBasedVideoAd
{
    private readonly DesktopAds _ads;

    internal HouseRewardedVideo(DesktopAds ads) => _ads = ads;

    /// <summary>The loaded ad; null until a load succeeded.</summary>
    public HouseAd? Ad { get; private set; }

    /// <inheritdoc />
    public void LoadAd(AdRequest request, string adUnitId) => _ads.Load(adUnitId, ad => Ad = ad ?? Ad);

    /// <inheritdoc />
    public void Show()
    {
        if (Ad is not null) _ads.Open(Ad, AdCardKind.RewardedVideo);
    }
}
