/*
 * Holds the drawing choices of the "Display" section, each property carrying its default and, in
 * attributes, its description and any rule. GameSettings binds the section to this record and
 * offers flat views of it. The palette is kept as text and converted by PaletteName and NameOf.
 */
using Zentaro.Settings;

namespace Zentaro.Desktop.Settings;

/// <summary>The "Display" section: how the window draws the board (never what the rules see).</summary>
public sealed record DisplayOptions
{
    public const string Section = "Display";

    [Setting("the game fills the screen (F11 or Alt+Enter toggles it anywhere and keeps the choice; back in a window it has its own size and place again)")]
    public bool Fullscreen { get; set; }

    /// <summary>
    /// PaletteName trims and ignores case, so " High-Contrast " gives HighContrast; null or any
    /// other text gives Standard. A new palette must be added to this rule, the enum and both
    /// conversions together.
    /// </summary>
    [Setting("the faces' colours: high-contrast has six colours that also differ in lightness; drawing only, the rules read a face by which of the six it is")]
    [OneOfRule("standard", "high-contrast")]
    public string? Palette { get; set; } = "standard";

    [Setting("a shape on each face (Yellow circle, Blue square, Red triangle, Green diamond, Magenta cross, Cyan star), turning with the cube")]
    public bool Symbols { get; set; }

    [Setting("wait for the screen's refresh between frames; off, at most Display:MaxFrameRate frames a second")]
    public bool Vsync { get; set; } = true;

    /// <summary>
    /// The default of 240 leaves about 4.2 ms a frame; the limits of 30 and 1000 stand for about 33
    /// ms and 1 ms.
    /// </summary>
    [Setting("the most frames a second the window draws when Display:Vsync is off")]
    [RangeRule(30, 1000)]
    public int MaxFrameRate { get; set; } = 240;

    [Setting("the frame time (the mean of the last quarter second) in the bottom-left corner")]
    public bool FrameTime { get; set; }

    /// <summary>
    /// Nullable so that "not set" stays distinct from false: null leaves the choice to the
    /// desktop's preference.
    /// </summary>
    [Setting("softer, shorter flashes that do not swell and puffs that do not rise (the game has no camera or text shake)",
        Default = "what the desktop says (on Linux GTK's gtk-enable-animations in the user's settings.ini, else on a GNOME desktop its enable-animations), else false")]
    public bool? ReducedMotion { get; set; }

    /// <summary><see cref="Palette"/> as the window's palette.</summary>
    public FacePaletteName PaletteName =>
        string.Equals(Palette?.Trim(), "high-contrast", StringComparison.OrdinalIgnoreCase) ? FacePaletteName.HighContrast : FacePaletteName.Standard;

    /// <summary>The setting's name of a palette, as the file holds it.</summary>
    public static string NameOf(FacePaletteName palette) => palette == FacePaletteName.HighContrast ? "high-contrast" : "standard";
}

/// <summary>The face palettes the window can draw with.</summary>
public enum FacePaletteName
{
    Standard,
    HighContrast,
}
