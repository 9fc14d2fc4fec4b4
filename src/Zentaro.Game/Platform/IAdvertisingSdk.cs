namespace Zentaro.Game.Platform;

/// <summary>A banner's size in density-independent units.</summary>
public readonly record struct AdSize(float Width, float Height);

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition
{
    Bottom,
}

/// <summary>What an ad is loaded with; the game only ever sends the default request.</summary>
public sealed record AdRequest
{
    /// <summary>The default request: no targeting, no extras.</summary>
    public static AdRequest Default { get; } = new();
}

/// <summary>A banner ad view. A failed load shows nothing; the game is not told.</summary>
public interface IBannerView
{
    /// <summary>Starts loading an ad into the view.</summary>
    void LoadAd(AdRequest request);

    /// <summary>Shows the view (its ad appears once it has loaded).</summary>
    void Show();

    /// <summary>Whether the view shows an ad now (loaded, shown, and ads on).</summary>
    bool Showing { get; }

    /// <summary>Opens the ad shown, as a click on it does; nothing while none shows.</summary>
    void Press();
}

/// <summary>A full-screen ad. Showing one that has not loaded does nothing.</summary>
public interface IInterstitialAd
{
    /// <summary>Starts loading an ad.</summary>
    void LoadAd(AdRequest request);

    /// <summary>Shows the ad in front of the game if it has loaded.</summary>
    void Show();
}

/// <summary>The SDK's single rewarded-video object. Showing it before a video has loaded does nothing.</summary>
public interface IRewardBasedVideoAd
{
    /// <summary>Starts loading a video of the given ad unit.</summary>
    void LoadAd(AdRequest request, string adUnitId);

    /// <summary>Shows the video in front of the game if one has loaded.</summary>
    void Show();
}

/// <summary>The advertising SDK: adaptive bottom banner, interstitial and rewarded video.</summary>
public interface IAdvertisingSdk
{
    /// <summary>The device's scale factor: pixels per density-independent unit.</summary>
    float DeviceScale { get; }

    /// <summary>The anchored adaptive banner size for the current orientation and a width in density-independent
    /// units: the width as given, the height chosen from it.</summary>
    AdSize AnchoredAdaptiveBannerSize(float width);

    /// <summary>Makes a banner view of an ad unit with a size and a position.</summary>
    IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position);

    /// <summary>Makes an interstitial ad of an ad unit.</summary>
    IInterstitialAd CreateInterstitial(string adUnitId);

    /// <summary>The one rewarded-video object of the SDK.</summary>
    IRewardBasedVideoAd RewardBasedVideo { get; }
}

/// <summary>The three ad-unit ids the game shows ads from.</summary>
public sealed record AdUnits(string BannerId, string InterstitialId, string RewardedId);
