/*
 * Holds the setting that sits outside a section: SettingsKeys registers this record under an empty
 * section name, so its key is the bare DataDirectory.
 */
using Zentaro.Settings;

namespace Zentaro.Desktop.Settings;

/// <summary>The top-level keys.</summary>
public sealed record RootOptions
{
    [Setting("the data folder, same as --data-dir; never the current folder. A score in the folder earlier versions used (~/.config/Zentaro) is taken over once",
        Default = "$XDG_DATA_HOME/Zentaro or ~/.local/share/Zentaro (Linux), %LOCALAPPDATA%\\Zentaro (Windows), ~/Library/Application Support/Zentaro (macOS)")]
    public string? DataDirectory { get; set; }
}
