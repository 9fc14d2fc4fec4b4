namespace Zentaro.Game.Contracts;

/// <summary>
/// The download page's route: GET "/store/apps/details?id=ID" is the page of a game. The update button opens it
/// under the store address, which is the services' own by default; the services serve a small page of the game
/// there.
/// </summary>
public static class StoreRoutes
{
    /// <summary>The route of a game's page.</summary>
    public const string Details = "/store/apps/details";

    /// <summary>This game's id on the page.</summary>
    public const string AppId = "com.Pelmonix.Zentaro2020";

    /// <summary><see cref="Details"/> of the game with the id.</summary>
    public static string DetailsOf(string appId) => Details + "?id=" + Uri.EscapeDataString(appId);
}
