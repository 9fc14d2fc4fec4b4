namespace Zentaro.Game.Contracts;

/// <summary>The house ads' route: GET with "?unit=ID" → the unit's <see cref="HouseAdContent"/>, 404 for a unit
/// with no ad.</summary>
public static class HouseAdRoutes
{
    /// <summary>The route the server maps.</summary>
    public const string Ad = "/ads";

    /// <summary><see cref="Ad"/> of one ad unit.</summary>
    public static string AdOf(string adUnitId) => Ad + "?unit=" + Uri.EscapeDataString(adUnitId);
}

/// <summary>One house ad: what the game draws in a banner or a full-window card, and where a click leads.</summary>
/// <param name="Title">The headline.</param>
/// <param name="Text">One line of text under it.</param>
/// <param name="Color">The ad's colour, "#RRGGBB".</param>
/// <param name="Address">The http or https address a click opens, or a path ("/...") on the house-ads service's host.</param>
public sealed record HouseAdContent(string Title, string Text, string Color, string Address);
