using System.Numerics;
using Raylib_cs;
using Zentaro.Desktop.Services;
using Color = Raylib_cs.Color;

namespace Zentaro.Desktop.Window;

/// <summary>
/// A full-window ad in front of the game: the house ad as a large card over a dimmed window, a button that opens
/// the ad's address and, once two seconds have passed, a close button (until then a countdown in its place). Keys
/// and the pad reach both buttons: the focus is on "Learn more" until the close button shows, then on it; Tab or a
/// direction moves it, Enter, Space or the pad's south button presses the focused one, and Escape or the pad's east
/// or start button closes the card once it can close.
/// </summary>
internal sealed class AdCardView(DesktopAds ads, GameFont font)
{
    private static readonly string[] Countdown = ["1", "2", "3"];
    private static readonly Color FocusColour = new(255, 196, 92, 255);
    private bool _pressedClose;
    private bool _pressedOpen;
    private bool _focusOnClose;
    private AdCard? _focusedCard;

    /// <summary>True while a card is in front: the pointer then belongs to it alone.</summary>
    public bool Open => ads.Card is not null;

    /// <summary>The close button's rectangle (y down) in a window of the given size.</summary>
    public static Rectangle CloseRect(int width, int height)
    {
        float s = UiLayout.Scale(width, height);
        float size = 56 * s;
        var card = CardRect(width, height);
        return new Rectangle(card.X + card.Width - size - (14 * s), card.Y + (14 * s), size, size);
    }

    /// <summary>The card's rectangle (y down).</summary>
    public static Rectangle CardRect(int width, int height)
    {
        float s = UiLayout.Scale(width, height);
        float w = Math.Min(width - (40 * s), 470 * s), h = Math.Min(height - (80 * s), 700 * s);
        return new Rectangle((width - w) / 2, (height - h) / 2, w, h);
    }

    private static Rectangle OpenRect(int width, int height)
    {
        float s = UiLayout.Scale(width, height);
        var card = CardRect(width, height);
        float w = 280 * s, h = 72 * s;
        return new Rectangle(card.X + ((card.Width - w) / 2), card.Y + card.Height - h - (48 * s), w, h);
    }

    /// <summary>Lets real time pass and takes the pointer: a release over the close button closes the card.</summary>
    public void Feed(float realSeconds, Vector2 position, bool down, int width, int height)
    {
        ads.Advance(realSeconds);
        if (ads.Card is not { } card) return;
        bool overClose = card.CanClose && UiLayout.Contains(CloseRect(width, height), position);
        bool overOpen = UiLayout.Contains(OpenRect(width, height), position);
        if (down)
        {
            _pressedClose |= overClose && !_pressedOpen;
            _pressedOpen |= overOpen && !_pressedClose;
            return;
        }

        if (_pressedClose && overClose) ads.CloseCard();
        else if (_pressedOpen && overOpen) ads.Click(card.Ad);
        _pressedClose = _pressedOpen = false;
    }

    /// <summary>What the keys and the pad did before this frame, while the card is in front.</summary>
    public readonly record struct Keys(bool Close, bool Activate, bool MoveFocus);

    /// <summary>Takes the frame's keys: moves the focus, presses the focused button, or closes the card.</summary>
    public void Take(Keys keys)
    {
        if (ads.Card is not { } card) return;
        FollowCard(card);
        if (keys.MoveFocus && card.CanClose) _focusOnClose = !_focusOnClose;
        if (keys.Close && card.CanClose) ads.CloseCard();
        else if (keys.Activate && _focusOnClose && card.CanClose) ads.CloseCard();
        else if (keys.Activate && !_focusOnClose) ads.Click(card.Ad);
    }

    // A new card starts with the focus on its only button; the close button takes it once it shows.
    private void FollowCard(AdCard card)
    {
        if (!ReferenceEquals(card, _focusedCard))
        {
            _focusedCard = card;
            _focusOnClose = false;
        }

        if (card.CanClose && !_closeShown) _focusOnClose = true;
        _closeShown = card.CanClose;
    }

    private bool _closeShown;

    public void Draw(int width, int height)
    {
        if (ads.Card is not { } card) return;
        FollowCard(card);
        float s = UiLayout.Scale(width, height);
        Raylib.DrawRectangle(0, 0, width, height, new Color(4, 5, 12, 215));

        var r = CardRect(width, height);
        var colour = MeshCache.Convert(card.Ad.Color);
        Raylib.DrawRectangleRounded(r, 0.05f, 12, colour);
        Raylib.DrawRectangleGradientV((int)r.X, (int)(r.Y + (r.Height * 0.35f)), (int)r.Width, (int)(r.Height * 0.65f), new Color(0, 0, 0, 0), new Color(0, 0, 0, 90));

        float pad = 34 * s;
        DrawCentred(card.Ad.Title, r.X + (r.Width / 2), r.Y + (r.Height * 0.30f), 46 * s, Color.White, r.Width - (2 * pad));
        DrawCentred(card.Ad.Text, r.X + (r.Width / 2), r.Y + (r.Height * 0.30f) + (70 * s), 26 * s, new Color(255, 255, 255, 225), r.Width - (2 * pad));
        font.Draw("Ad", new Vector2(r.X + pad, r.Y + (24 * s)), 24 * s, new Color(255, 255, 255, 170));

        var open = OpenRect(width, height);
        Raylib.DrawRectangleRounded(open, 0.5f, 12, Color.White);
        if (!_focusOnClose)
        {
            float g = 4 * s;
            Raylib.DrawRectangleRoundedLinesEx(new Rectangle(open.X - g, open.Y - g, open.Width + (2 * g), open.Height + (2 * g)), 0.5f, 12, 3 * s, FocusColour);
        }

        DrawCentred("Learn more", open.X + (open.Width / 2), open.Y + (open.Height / 2) - (17 * s), 34 * s, colour, open.Width);

        var close = CloseRect(width, height);
        var centre = new Vector2(close.X + (close.Width / 2), close.Y + (close.Height / 2));
        Raylib.DrawCircleV(centre, close.Width / 2, new Color(0, 0, 0, 110));
        if (card.CanClose)
        {
            if (_focusOnClose) Raylib.DrawRing(centre, (close.Width / 2) + (2 * s), (close.Width / 2) + (5 * s), 0, 360, 48, FocusColour);
            float arm = close.Width * 0.22f;
            Raylib.DrawLineEx(centre - new Vector2(arm, arm), centre + new Vector2(arm, arm), 5 * s, Color.White);
            Raylib.DrawLineEx(centre + new Vector2(-arm, arm), centre + new Vector2(arm, -arm), 5 * s, Color.White);
        }
        else
        {
            string left = Countdown[Math.Clamp((int)MathF.Ceiling(AdCard.CloseDelay - card.Elapsed) - 1, 0, Countdown.Length - 1)];
            DrawCentred(left, centre.X, centre.Y - (15 * s), 30 * s, new Color(255, 255, 255, 200), close.Width);
        }
    }

    private void DrawCentred(string text, float centreX, float top, float size, Color color, float maxWidth)
    {
        var m = font.Measure(text, size);
        if (m.X > maxWidth && m.X > 0)
        {
            size *= maxWidth / m.X;
            m = font.Measure(text, size);
        }

        font.Draw(text, new Vector2(centreX - (m.X / 2), top), size, color);
    }
}
