using Zentaro.Engine;

namespace Zentaro.Game.Platform;

/// <summary>The scene's web leaderboard client, held by a scene object so that behaviours can look it up.</summary>
public sealed class WebLeaderboard : Component
{
    /// <summary>The client.</summary>
    public IWebLeaderboardClient? Client { get; set; }

    /// <summary>The client of the scene's first <see cref="WebLeaderboard"/> object; null when the scene has none.</summary>
    public static IWebLeaderboardClient? Find(Scene scene) => scene.FindComponent<WebLeaderboard>()?.Client;
}
