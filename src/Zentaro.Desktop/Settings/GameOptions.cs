using System.ComponentModel;
using Zentaro.Game;

namespace Zentaro.Desktop.Settings;

/// <summary>The "Game" section.</summary>
public sealed record GameOptions
{
    public const string Section = "Game";

    [Description("the installed version, a decimal number compared with the published one (default 1.0)")]
    public string? CurrentVersion { get; init; }

    public void Validate()
    {
        if (string.IsNullOrWhiteSpace(CurrentVersion)) return;
        if (!PublishedVersion.TryParse(CurrentVersion.Trim(), out _))
            throw SettingsException.BadValue($"{Section}:{nameof(CurrentVersion)}", CurrentVersion, "a decimal number such as 1.0");
    }
}
