using Zentaro.Engine.Ui;

namespace Zentaro.Game.Services;

/// <summary>
/// The banner as one of the buttons round the board: it takes the keyboard focus while an ad shows, and activating
/// it opens the ad as a click on the banner does. It has no rectangle in the game's area: the host draws the banner,
/// and the focus round it, along the window's edge, and takes the banner's clicks there.
/// </summary>
public sealed class BannerButton : Control
{
    /// <summary>The ads behaviour whose banner this is.</summary>
    public Admob? Ads { get; set; }

    public BannerButton()
    {
        Caption = "Ad";
        Size = System.Numerics.Vector2.Zero;
        Interactable = false;
    }

    public override void Activate() => Ads?.Banner?.Press();
}
