using System.ComponentModel;
using Zentaro.Game.Services;

namespace Zentaro.Desktop.Settings;

/// <summary>The "Game" section.</summary>
public sealed record GameOptions
{
    public const string Section = "Game";

    [Description("the installed version, a decimal number compared with the published one (default: this release's major.minor)")]
    public string? CurrentVersion { get; set; }

    [Description("whether a hint shows after ten seconds without a burst: true or false (default true)")]
    public string? Hints { get; set; }

    /// <summary><see cref="Hints"/> read as a flag (after <see cref="Validate"/>).</summary>
    public bool HintsFlag => string.IsNullOrWhiteSpace(Hints) || bool.Parse(Hints.Trim());

    [Description("true pauses the game when the window loses the focus or is minimised; it counts 3-2-1 on resuming (default true)")]
    public bool PauseOnFocusLoss { get; set; } = true;

    [Description("true once the player has made a first swipe: the first-run hint no longer shows (the game sets it)")]
    public bool SwipeHintSeen { get; set; }

    public void Validate()
    {
        if (!string.IsNullOrWhiteSpace(Hints) && !bool.TryParse(Hints.Trim(), out _))
            throw SettingsException.BadValue($"{Section}:{nameof(Hints)}", Hints, "true or false");
        if (string.IsNullOrWhiteSpace(CurrentVersion)) return;
        if (!PublishedVersion.TryParse(CurrentVersion.Trim(), out _))
            throw SettingsException.BadValue($"{Section}:{nameof(CurrentVersion)}", CurrentVersion, "a decimal number such as 1.0");
    }
}
