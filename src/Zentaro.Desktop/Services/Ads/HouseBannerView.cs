using Zentaro.Game.Platform;

namespace Zentaro.Desktop.Services;

/// <summary>A banner view of the desktop SDK: its house ad appears along the bottom once loaded and shown.</summary>
public sealed class HouseBannerView : IBannerView
{
    private readonly DesktopAds _ads;

    internal HouseBannerView(DesktopAds ads, string adUnitId, AdSize size, AdPosition position)
    {
        _ads = ads;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    /// <summary>The ad unit the view loads from.</summary>
    public string AdUnitId { get; }

    /// <summary>The banner's size in density-independent units; an anchored adaptive banner follows the screen's width.</summary>
    public AdSize Size { get; internal set; }

    /// <summary>Where the banner sits.</summary>
    public AdPosition Position { get; }

    /// <summary>The loaded ad; null until a load succeeded.</summary>
    public HouseAd? Ad { get; private set; }

    /// <summary>True once the game asked to show the view.</summary>
    public bool Shown { get; private set; }

    /// <inheritdoc />
    public void LoadAd(AdRequest request) => _ads.Load(AdUnitId, ad =>
    {
        Ad = ad ?? Ad;
        NoteAppearance();
    });

    /// <inheritdoc />
    public void Show()
    {
        Shown = true;
        NoteAppearance();
    }

    /// <inheritdoc />
    public bool Showing => ReferenceEquals(_ads.VisibleBanner, this);

    /// <inheritdoc />
    public void Press()
    {
        if (Showing && Ad is { } ad) _ads.Click(ad);
    }

    private void NoteAppearance()
    {
        if (ReferenceEquals(_ads.VisibleBanner, this)) _ads.BannerAppeared();
    }
}
