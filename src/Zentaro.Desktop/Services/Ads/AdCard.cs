namespace Zentaro.Desktop.Services;

/// <summary>What a full-window ad card carries.</summary>
public enum AdCardKind
{
    Interstitial,
    RewardedVideo,
}

/// <summary>A house ad shown as a full-window card in front of the game; it can be closed after two seconds.</summary>
public sealed class AdCard(HouseAd ad, AdCardKind kind)
{
    /// <summary>Seconds before the close button appears.</summary>
    public const float CloseDelay = 2;

    /// <summary>The ad on the card.</summary>
    public HouseAd Ad { get; } = ad;

    /// <summary>What the card shows.</summary>
    public AdCardKind Kind { get; } = kind;

    /// <summary>Real seconds the card has been in front.</summary>
    public float Elapsed { get; internal set; }

    /// <summary>True once the close button is there.</summary>
    public bool CanClose => Elapsed >= CloseDelay;
}
