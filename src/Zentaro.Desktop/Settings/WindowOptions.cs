using Zentaro.Settings;

namespace Zentaro.Desktop.Settings;

/// <summary>The "Window" section: the windowed size and place, which the game keeps when the player changes them.</summary>
public sealed record WindowOptions
{
    public const string Section = "Window";

    /// <summary>Larger than any screen; a bigger figure is no window the game kept.</summary>
    private const int MaxExtent = 16384;

    [Setting("the windowed width in pixels, kept by the game once the window has stood still for half a second after a resize", Default = "540")]
    [RangeRule(1, MaxExtent)]
    public int? Width { get; set; }

    [Setting("the windowed height in pixels, kept like the width", Default = "960")]
    [RangeRule(1, MaxExtent)]
    public int? Height { get; set; }

    [Setting("the windowed left edge on the desktop in pixels, kept after a move; a place off every monitor opens centred", Default = "centred")]
    [RangeRule(-MaxExtent, MaxExtent)]
    public int? X { get; set; }

    [Setting("the windowed top edge on the desktop in pixels, kept like the left edge", Default = "centred")]
    [RangeRule(-MaxExtent, MaxExtent)]
    public int? Y { get; set; }

    /// <summary>The kept size, or null when none is.</summary>
    public (int Width, int Height)? Size => Width is { } w && Height is { } h ? (w, h) : null;

    /// <summary>The kept place, or null when none is.</summary>
    public (int X, int Y)? Position => X is { } x && Y is { } y ? (x, y) : null;
}
