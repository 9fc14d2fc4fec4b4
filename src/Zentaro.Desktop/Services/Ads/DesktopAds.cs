using Zentaro.Engine;
using Zentaro.Game.Platform;

namespace Zentaro.Desktop.Services;

/// <summary>
/// The desktop's advertising SDK: house ads that the services serve per ad-unit id, drawn by the window (a strip
/// along the bottom, a full-window card). Loads run on worker threads and land on the main thread. While
/// <see cref="Enabled"/> is off nothing is fetched or shown; requests made meanwhile are sent once it is on again.
/// </summary>
public sealed class DesktopAds : IAdvertisingSdk
{
    private readonly HouseAdClient _source;
    private readonly MainThreadQueue _mainThread;
    private readonly List<Action> _waiting = [];
    private readonly HouseRewardedVideo _video;
    private bool _enabled;
    private int _pending;

    private readonly IExternalBrowser? _browser;

    public DesktopAds(HouseAdClient source, MainThreadQueue mainThread, bool enabled = true, IExternalBrowser? browser = null)
    {
        _source = source;
        _browser = browser;
        _mainThread = mainThread;
        _enabled = enabled;
        _video = new HouseRewardedVideo(this);
    }

    /// <inheritdoc />
    public float DeviceScale { get; set; } = 1;

    /// <summary>The screen's height in pixels, which caps the banner's height.</summary>
    public float ScreenHeight { get; set; } = 960;

    /// <inheritdoc />
    public IRewardBasedVideoAd RewardBasedVideo => _video;

    /// <summary>The banner view made by the game, if any.</summary>
    public HouseBannerView? Banner { get; private set; }

    /// <summary>The card in front of the game, or null.</summary>
    public AdCard? Card { get; private set; }

    /// <summary>Told true when a card comes in front of the game and false when it goes (closed, or ads turned off).</summary>
    public Action<bool>? CardChanged { get; set; }

    /// <summary>Interstitials that appeared.</summary>
    public int InterstitialsShown { get; private set; }

    /// <summary>True once the banner has appeared.</summary>
    public bool BannerShown { get; private set; }

    /// <summary>True once a rewarded video has loaded.</summary>
    public bool VideoLoaded => _video.Ad is not null;

    /// <summary>Loads under way: sent, or answered with the ad not yet handed over on the main thread.</summary>
    public int PendingLoads => Volatile.Read(ref _pending);

    /// <summary>
    /// Whether ads are fetched and shown. Turning it off hides the banner and closes the card; turning it on sends
    /// the requests made while it was off.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!value)
            {
                SetCard(null);
                return;
            }

            var waiting = _waiting.ToArray();
            _waiting.Clear();
            foreach (var request in waiting) request();
        }
    }

    /// <summary>The banner as it shows now: loaded, asked to show and ads on; else null.</summary>
    public HouseBannerView? VisibleBanner => Enabled && Banner is { Shown: true, Ad: not null } banner ? banner : null;

    /// <inheritdoc />
    public AdSize AnchoredAdaptiveBannerSize(float width) =>
        AdaptiveBannerSize.For(width, ScreenHeight / DeviceScale);

    /// <summary>
    /// Follows the screen as it is now, <paramref name="widthPixels"/> × <paramref name="heightPixels"/> at
    /// <paramref name="scale"/> pixels a unit: the anchored adaptive banner is sized again for the full width, as the
    /// game sized it for the screen it started on.
    /// </summary>
    public void FollowScreen(float widthPixels, float heightPixels, float scale)
    {
        if (!(scale > 0) || !(widthPixels > 0) || !(heightPixels > 0)) return;
        DeviceScale = scale;
        ScreenHeight = heightPixels;
        if (Banner is { } banner) banner.Size = AnchoredAdaptiveBannerSize(widthPixels / scale);
    }

    /// <inheritdoc />
    public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position)
    {
        Banner = new HouseBannerView(this, adUnitId, size, position);
        return Banner;
    }

    /// <inheritdoc />
    public IInterstitialAd CreateInterstitial(string adUnitId) => new HouseInterstitial(this, adUnitId);

    /// <summary>Closes the card once its close button is there; true when it closed.</summary>
    public bool CloseCard()
    {
        if (Card is not { CanClose: true }) return false;
        SetCard(null);
        return true;
    }

    /// <summary>Lets real time pass for the card (its close button appears after <see cref="AdCard.CloseDelay"/>).</summary>
    public void Advance(float seconds)
    {
        if (Card is not null) Card.Elapsed += seconds;
    }

    /// <summary>The player clicked an ad: its address opens outside the game.</summary>
    public void Click(HouseAd ad)
    {
        ArgumentNullException.ThrowIfNull(ad);
        _browser?.Open(ad.Address);
    }

    /// <summary>Fetches the ad of a unit and hands it, or null on failure, to <paramref name="loaded"/> on the main thread.</summary>
    internal void Load(string adUnitId, Action<HouseAd?> loaded)
    {
        if (!Enabled)
        {
            _waiting.Add(() => Load(adUnitId, loaded));
            return;
        }

        if (!AdUnitId.IsValid(adUnitId))
        {
            if (adUnitId.Length > 0) Log.Warning($"Ad unit '{adUnitId}' is not of the form {AdUnitId.Form}; no ad is loaded.");
            _mainThread.Enqueue(() => loaded(null));
            return;
        }

        Interlocked.Increment(ref _pending);
        // Made on a worker: the game's first frame asks for three ads, and making a request is a few milliseconds the
        // first time in a process.
        _ = Task.Run(() => FetchAsync(adUnitId, loaded));
    }

    internal void BannerAppeared() => BannerShown = true;

    /// <summary>Puts a loaded full-screen ad in front of the game, unless ads are off or a card is already there.</summary>
    internal bool Open(HouseAd ad, AdCardKind kind)
    {
        if (!Enabled || Card is not null) return false;
        if (kind == AdCardKind.Interstitial) InterstitialsShown++;
        SetCard(new AdCard(ad, kind));
        return true;
    }

    private void SetCard(AdCard? card)
    {
        if (ReferenceEquals(card, Card)) return;
        Card = card;
        CardChanged?.Invoke(card is not null);
    }

    private async Task FetchAsync(string adUnitId, Action<HouseAd?> loaded)
    {
        HouseAd? ad = null;
        try
        {
            ad = await _source.LoadAsync(adUnitId).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpFailure or FormatException)
        {
            Log.Warning($"No ad for unit {adUnitId}: {e.Message}");
        }
        finally
        {
            // The load counts until its ad is in the game's hands on the main thread.
            _mainThread.Enqueue(() =>
            {
                Interlocked.Decrement(ref _pending);
                loaded(ad);
            });
        }
    }
}
