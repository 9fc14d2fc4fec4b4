using Zentaro.Engine;
using Zentaro.Game.Platform;
using Zentaro.Game.State;

namespace Zentaro.Game.Services;

/// <summary>
/// Shows a banner along the bottom for the whole run, an interstitial after every third try-again and, when the
/// game raises <see cref="Data.VIDEOCOUNTER"/>, the rewarded video. Each ad is requested once, at creation; the
/// game registers no ad events, so a failed load simply shows nothing.
/// </summary>
public sealed class Admob : Behaviour
{
    /// <summary>The advertising SDK.</summary>
    public IAdvertisingSdk? Ads;

    /// <summary>The ad-unit ids of the banner, the interstitial and the rewarded video.</summary>
    public AdUnits? Units;

    /// <summary>The interstitial ad, made at creation and never requested again.</summary>
    public IInterstitialAd? interstitial;

    /// <summary>The SDK's single rewarded-video object.</summary>
    public IRewardBasedVideoAd? rewardBasedVideo;

    /// <summary>The banner view made at creation.</summary>
    public IBannerView? Banner { get; private set; }

    /// <summary>The banner's place in the focus of the buttons round the board: it takes the focus while an ad shows.</summary>
    public Engine.Ui.Control? BannerControl;

    protected override void Start()
    {
        showBannerAd();
        RequestInterstitial();
        RequestVideo();
    }

    protected override void Update()
    {
        if (BannerControl is not null) BannerControl.Interactable = Banner is { Showing: true };
        if (Data.ADMOBCOUNTER > Data.ADMOBDISPLAY)
        {
            interstitial?.Show();
            Data.ADMOBCOUNTER = 1;
        }

        if (Data.VIDEOCOUNTER == 1)
        {
            rewardBasedVideo?.Show();
            Data.VIDEOCOUNTER = 0;
        }
    }

    /// <summary>Makes the adaptive banner as wide as the usable screen, loads it and shows it at the bottom.</summary>
    public void showBannerAd()
    {
        if (Ads is null || Units is null) return;
        float width = Data.widthInPixels / Ads.DeviceScale;
        var size = Ads.AnchoredAdaptiveBannerSize(width);
        Banner = Ads.CreateBannerView(Units.BannerId, size, AdPosition.Bottom);
        Banner.LoadAd(AdRequest.Default);
        Banner.Show();
    }

    /// <summary>Makes the interstitial and loads it.</summary>
    public void RequestInterstitial()
    {
        if (Ads is null || Units is null) return;
        interstitial = Ads.CreateInterstitial(Units.InterstitialId);
        interstitial.LoadAd(AdRequest.Default);
    }

    /// <summary>Takes the SDK's rewarded-video object and loads a video into it.</summary>
    public void RequestVideo()
    {
        if (Ads is null || Units is null) return;
        rewardBasedVideo = Ads.RewardBasedVideo;
        rewardBasedVideo.LoadAd(AdRequest.Default, Units.RewardedId);
    }
}
