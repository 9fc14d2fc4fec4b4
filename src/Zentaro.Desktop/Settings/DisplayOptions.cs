using System.ComponentModel;

namespace Zentaro.Desktop.Settings;

/// <summary>The "Display" section: how the window draws the board (never what the rules see).</summary>
public sealed record DisplayOptions
{
    public const string Section = "Display";

    [Description("the game fills the screen: true or false (default false; F11 or Alt+Enter toggles it in the game)")]
    public string? Fullscreen { get; set; }

    [Description("the faces' colours: standard or high-contrast (six colours that also differ in lightness); default standard")]
    public string? Palette { get; set; }

    [Description("a shape on each face (circle, square, triangle, diamond, cross, star) for colour-blind play: true or false (default false)")]
    public string? Symbols { get; set; }

    [Description("wait for the screen's refresh between frames: true or false (default true; off, at most 240 frames a second)")]
    public string? Vsync { get; set; }

    [Description("a small figure of the frame time in the window's corner: true or false (default false)")]
    public string? FrameTime { get; set; }

    [Description("softer, shorter flashes: true or false (default: what the desktop says, else false)")]
    public string? ReducedMotion { get; set; }

    /// <summary><see cref="Vsync"/> read as a flag (after <see cref="Validate"/>).</summary>
    public bool VsyncFlag => string.IsNullOrWhiteSpace(Vsync) || bool.Parse(Vsync.Trim());

    /// <summary><see cref="FrameTime"/> read as a flag (after <see cref="Validate"/>).</summary>
    public bool FrameTimeFlag => !string.IsNullOrWhiteSpace(FrameTime) && bool.Parse(FrameTime.Trim());

    /// <summary><see cref="ReducedMotion"/> read as a flag, or null when not set (after <see cref="Validate"/>).</summary>
    public bool? ReducedMotionFlag => string.IsNullOrWhiteSpace(ReducedMotion) ? null : bool.Parse(ReducedMotion.Trim());

    /// <summary><see cref="Palette"/> read (after <see cref="Validate"/>).</summary>
    public FacePaletteName PaletteName => string.IsNullOrWhiteSpace(Palette) ? FacePaletteName.Standard : ParsePalette(Palette)!.Value;

    /// <summary><see cref="Fullscreen"/> read as a flag (after <see cref="Validate"/>).</summary>
    public bool FullscreenFlag => !string.IsNullOrWhiteSpace(Fullscreen) && bool.Parse(Fullscreen.Trim());

    /// <summary><see cref="Symbols"/> read as a flag (after <see cref="Validate"/>).</summary>
    public bool SymbolsFlag => !string.IsNullOrWhiteSpace(Symbols) && bool.Parse(Symbols.Trim());

    public void Validate()
    {
        if (!string.IsNullOrWhiteSpace(Palette) && ParsePalette(Palette) is null)
            throw SettingsException.BadValue($"{Section}:{nameof(Palette)}", Palette, "standard or high-contrast");
        if (!string.IsNullOrWhiteSpace(Fullscreen) && !bool.TryParse(Fullscreen.Trim(), out _))
            throw SettingsException.BadValue($"{Section}:{nameof(Fullscreen)}", Fullscreen, "true or false");
        foreach (var (key, value) in new[] { (nameof(Symbols), Symbols), (nameof(Vsync), Vsync), (nameof(FrameTime), FrameTime), (nameof(ReducedMotion), ReducedMotion) })
        {
            if (!string.IsNullOrWhiteSpace(value) && !bool.TryParse(value.Trim(), out _))
                throw SettingsException.BadValue($"{Section}:{key}", value, "true or false");
        }
    }

    /// <summary>The setting's name of a palette, as the file holds it.</summary>
    public static string NameOf(FacePaletteName palette) => palette == FacePaletteName.HighContrast ? "high-contrast" : "standard";

    private static FacePaletteName? ParsePalette(string text) => text.Trim().ToLowerInvariant() switch
    {
        "standard" => FacePaletteName.Standard,
        "high-contrast" or "highcontrast" => FacePaletteName.HighContrast,
        _ => null,
    };
}

/// <summary>The face palettes the window can draw with.</summary>
public enum FacePaletteName
{
    Standard,
    HighContrast,
}
