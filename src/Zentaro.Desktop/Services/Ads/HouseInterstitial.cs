using Zentaro.Game.Platform;

namespace Zentaro.Desktop.Services;

/// <summary>
/// An interstitial of the desktop SDK: once loaded, each show puts its house ad in front of the game as a card.
/// A house ad stays loaded after it was shown, so the same object can be shown again.
/// </summary>
public sealed class HouseInterstitial : IInterstitialAd
{
    private readonly DesktopAds _ads;
    private readonly string _adUnitId;
    private HouseAd? _ad;

    internal HouseInterstitial(DesktopAds ads, string adUnitId)
    {
        _ads = ads;
        _adUnitId = adUnitId;
    }

    /// <summary>True once an ad has loaded.</summary>
    public bool IsLoaded => _ad is not null;

    /// <summary>Loads started on this object.</summary>
    public int LoadsRequested { get; private set; }

    /// <inheritdoc />
    public void LoadAd(AdRequest request)
    {
        LoadsRequested++;
        _ads.Load(_adUnitId, ad => _ad = ad ?? _ad);
    }

    /// <inheritdoc />
    public void Show()
    {
        if (_ad is not null) _ads.Open(_ad, AdCardKind.Interstitial);
    }
}
