using System.Numerics;
using Raylib_cs;
using Zentaro.Desktop.Services;
using Color = Raylib_cs.Color;

namespace Zentaro.Desktop.Window;

/// <summary>
/// The banner ad as a strip along the bottom edge of the window, below the game area: the house ad's colour,
/// title and line of text in a banner of the size the game asked for, centred; a click opens the ad's address.
/// </summary>
internal sealed class AdBannerStrip(DesktopAds ads, GameFont font)
{
    private static readonly Color Backdrop = new(8, 9, 18, 255);
    private static readonly Color FocusColour = new(255, 196, 70, 255);
    private bool _pressed;

    /// <summary>The strip's height in pixels: the banner's height while it shows, else 0.</summary>
    public int Height => ads.VisibleBanner is { } banner ? (int)MathF.Ceiling(banner.Size.Height * ads.DeviceScale) : 0;

    /// <summary>The banner's rectangle in a window of the given size (y down).</summary>
    public Rectangle Rect(int width, int height)
    {
        if (ads.VisibleBanner is not { } banner) return default;
        float w = Math.Min(width, banner.Size.Width * ads.DeviceScale);
        int h = Height;
        return new Rectangle((width - w) / 2, height - h, w, h);
    }

    /// <summary>Takes a pointer in the strip; true when the pointer belongs to the banner and not to the game.</summary>
    public bool Feed(Vector2 position, bool down, int width, int height)
    {
        if (Height == 0)
        {
            _pressed = false;
            return false;
        }

        bool inside = position.Y >= height - Height;
        var rect = Rect(width, height);
        bool onBanner = UiLayout.Contains(rect, position);
        if (down && inside && !_pressed) _pressed = onBanner;
        else if (!down && _pressed)
        {
            _pressed = false;
            if (onBanner && ads.VisibleBanner?.Ad is { } ad) ads.Click(ad);
        }

        return inside || _pressed;
    }

    /// <summary>Draws the strip; <paramref name="focused"/>: with the keyboard focus's outline round the banner.</summary>
    public void Draw(int width, int height, bool focused = false)
    {
        if (ads.VisibleBanner?.Ad is not { } ad) return;
        int h = Height;
        Raylib.DrawRectangle(0, height - h, width, h, Backdrop);
        var r = Rect(width, height);
        Raylib.DrawRectangleRec(r, MeshCache.Convert(ad.Color));
        Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)(r.Height / 2), new Color(255, 255, 255, 40), new Color(255, 255, 255, 0));

        float pad = Math.Max(6, h * 0.12f);
        float titleSize = h * 0.36f, textSize = h * 0.24f;
        font.Draw(ad.Title, new Vector2(r.X + pad, r.Y + pad), titleSize, Color.White);
        font.Draw(ad.Text, new Vector2(r.X + pad, r.Y + pad + (titleSize * 1.05f)), textSize, new Color(255, 255, 255, 220));

        // The small "Ad" mark every banner carries.
        float badge = h * 0.22f;
        var size = font.Measure("Ad", badge);
        var badgeRect = new Rectangle(r.X + r.Width - size.X - (pad * 1.6f), r.Y + pad * 0.6f, size.X + pad, size.Y + 2);
        Raylib.DrawRectangleRounded(badgeRect, 0.3f, 6, new Color(255, 214, 90, 255));
        font.Draw("Ad", new Vector2(badgeRect.X + (pad / 2), badgeRect.Y + 1), badge, new Color(40, 30, 10, 255));
        if (focused)
        {
            float line = Math.Max(2, h * 0.05f);
            Raylib.DrawRectangleLinesEx(new Rectangle(r.X + (line / 2), r.Y + (line / 2), r.Width - line, r.Height - line), line, FocusColour);
        }
    }
}
