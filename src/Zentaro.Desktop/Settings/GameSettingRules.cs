using Zentaro.Game.Menus;
using Zentaro.Game.Platform;
using Zentaro.Game.Services;
using Zentaro.Settings;

namespace Zentaro.Desktop.Settings;

/// <summary>An ad-unit id; blank: no ad in that place.</summary>
public sealed class AdUnitRuleAttribute : SettingRuleAttribute
{
    public override string Allowed => $"an ad-unit id of the form {AdUnitId.Form}, or nothing for no ad";

    public override bool Allows(object value) => value is string text && (string.IsNullOrWhiteSpace(text) || AdUnitId.IsValid(text.Trim()));
}

/// <summary>A player name under the boards' rule; blank: a guest.</summary>
public sealed class PlayerNameRuleAttribute : SettingRuleAttribute
{
    public override string Allowed => $"a name of at most {PlayerNameRule.MaxLength} characters without control characters, / or |";

    public override bool Allows(object value) => value is string text && (string.IsNullOrWhiteSpace(text) || PlayerNameRule.Problem(text) is null);
}

/// <summary>A version as the published-version file writes it: a finite decimal number, not negative.</summary>
public sealed class VersionRuleAttribute : SettingRuleAttribute
{
    public override string Allowed => "a decimal number such as 1.0";

    public override bool Allows(object value) =>
        value is string text && (string.IsNullOrWhiteSpace(text) ||
                                 (PublishedVersion.TryParse(text.Trim(), out var version) && float.IsFinite(version) && version >= 0));
}
