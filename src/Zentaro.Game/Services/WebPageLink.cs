using Zentaro.Game.Platform;

namespace Zentaro.Game.Services;

/// <summary>The address of the services' leaderboard page, with the player's row picked out.</summary>
public static class WebPageLink
{
    /// <summary>The page under <paramref name="page"/> for <paramref name="playerName"/> (as the board keeps it);
    /// null unless the page is an http or https address.</summary>
    public static Uri? For(Uri? page, string? playerName)
    {
        if (page is null || !page.IsAbsoluteUri || (page.Scheme != Uri.UriSchemeHttp && page.Scheme != Uri.UriSchemeHttps))
        {
            return null;
        }

        return string.IsNullOrEmpty(playerName)
            ? ServiceAddress.Combine(page, "/")
            : ServiceAddress.Combine(page, "/?name=" + Uri.EscapeDataString(WebLeaderboardFormat.CleanName(playerName)));
    }
}
