using System.ComponentModel;
using Zentaro.Game.Menus;

namespace Zentaro.Desktop.Settings;

/// <summary>The "Player" section: what the player chose (the game's own settings file keeps it).</summary>
public sealed record PlayerOptions
{
    public const string Section = "Player";

    [Description("signs the player in under this name and shows it on the leaderboards: at most 24 characters, no / or |; empty plays as a guest")]
    public string? Name { get; set; }

    public void Validate()
    {
        if (string.IsNullOrWhiteSpace(Name) || PlayerNameRule.Problem(Name) is null) return;
        string shown = Name.Length > 80 ? Name[..80] + "..." : Name;
        throw SettingsException.BadValue($"{Section}:{nameof(Name)}", shown, $"a name of at most {PlayerNameRule.MaxLength} characters without control characters, / or |");
    }
}
