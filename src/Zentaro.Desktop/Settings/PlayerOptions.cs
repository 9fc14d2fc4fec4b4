using Zentaro.Settings;

namespace Zentaro.Desktop.Settings;

/// <summary>The "Player" section: what the player chose (the game's own settings file keeps it).</summary>
public sealed record PlayerOptions
{
    public const string Section = "Player";

    [Setting("signs the player in to the games service under this name, the name the leaderboards show", Default = "none: a guest")]
    [PlayerNameRule]
    public string? Name { get; set; }
}
