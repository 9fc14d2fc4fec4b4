using Zentaro.Game.Platform;

namespace Zentaro.Desktop.Services;

/// <summary>
/// The anchored adaptive banner's size: as wide as asked, and as high as a standard banner of that width
/// (320 × 50 units) in whole units, but never lower than 50 units nor higher than 90 units or 15 % of the screen's height.
/// </summary>
public static class AdaptiveBannerSize
{
    /// <summary>The lowest banner, in density-independent units.</summary>
    public const float MinHeight = 50;

    /// <summary>The highest banner, in density-independent units.</summary>
    public const float MaxHeight = 90;

    /// <summary>The size for <paramref name="width"/> units on a screen <paramref name="screenHeight"/> units high.</summary>
    public static AdSize For(float width, float screenHeight)
    {
        float cap = Math.Clamp(MathF.Floor(0.15f * screenHeight), MinHeight, MaxHeight);
        float height = Math.Clamp(MathF.Round(width * MinHeight / 320f), MinHeight, cap);
        return new AdSize(width, height);
    }
}
