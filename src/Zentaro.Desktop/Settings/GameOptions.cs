/*
 * Holds the "Game" section's values and their defaults, which GameSettings binds and exposes
 * through its own flat properties.
 */
using Zentaro.Settings;

namespace Zentaro.Desktop.Settings;

/// <summary>The "Game" section.</summary>
public sealed record GameOptions
{
    public const string Section = "Game";

    /// <summary>
    /// Null or blank passes the rule and makes GameSettings.CurrentVersion fall back to
    /// ProgramVersion.Decimal; other text must parse as a finite number of at least 0.
    /// </summary>
    [Setting("the installed version, compared with the published one", Default = "the release's major.minor")]
    [VersionRule]
    public string? CurrentVersion { get; set; }

    [Setting("after ten seconds without a burst, a hint (a glow and an arrow on a turn that makes a line) shows")]
    public bool Hints { get; set; } = true;

    [Setting("pauses the game when the window loses the focus or is minimised; it counts 3-2-1 on resuming")]
    public bool PauseOnFocusLoss { get; set; } = true;

    [Setting("true once the player has made a first swipe: the first-run hint no longer shows (the game sets it)")]
    public bool SwipeHintSeen { get; set; }
}
