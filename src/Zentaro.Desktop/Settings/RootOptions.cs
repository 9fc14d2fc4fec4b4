/*
 * Holds the data folder setting, which SettingsKeys lists under an empty section name, so its key
 * has no prefix.
 */
using System.ComponentModel;

namespace Zentaro.Desktop.Settings;

/// <summary>The top-level keys.</summary>
public sealed record RootOptions
{
    [Description("the data folder (same as --data-dir); empty: the per-user application data folder + Zentaro")]
    public string? DataDirectory { get; set; }

    public void Validate()
    {
    }
}
