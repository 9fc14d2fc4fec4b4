using System.ComponentModel;
using System.Globalization;

namespace Zentaro.Desktop.Settings;

/// <summary>The "Window" section: the windowed size and place, which the game keeps when the player changes them.</summary>
public sealed record WindowOptions
{
    public const string Section = "Window";

    /// <summary>Larger than any screen; a bigger figure is no window the game kept.</summary>
    private const int MaxExtent = 16384;

    [Description("the window's width in pixels (the game keeps it; default 540)")]
    public string? Width { get; set; }

    [Description("the window's height in pixels (the game keeps it; default 960)")]
    public string? Height { get; set; }

    [Description("the window's left edge on the desktop in pixels (the game keeps it; default: centred)")]
    public string? X { get; set; }

    [Description("the window's top edge on the desktop in pixels (the game keeps it; default: centred)")]
    public string? Y { get; set; }

    /// <summary>The kept size, or null when none is (after <see cref="Validate"/>).</summary>
    public (int Width, int Height)? Size => Read(Width) is { } w && Read(Height) is { } h ? (w, h) : null;

    /// <summary>The kept place, or null when none is (after <see cref="Validate"/>).</summary>
    public (int X, int Y)? Position => Read(X) is { } x && Read(Y) is { } y ? (x, y) : null;

    public void Validate()
    {
        foreach (var (key, value, min) in new[] { (nameof(Width), Width, 1), (nameof(Height), Height, 1), (nameof(X), X, -MaxExtent), (nameof(Y), Y, -MaxExtent) })
        {
            if (string.IsNullOrWhiteSpace(value)) continue;
            if (!int.TryParse(value.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) || v < min || v > MaxExtent)
                throw SettingsException.BadValue($"{Section}:{key}", value, $"a whole number from {min} to {MaxExtent}");
        }
    }

    private static int? Read(string? value) => string.IsNullOrWhiteSpace(value) ? null : int.Parse(value.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
}
