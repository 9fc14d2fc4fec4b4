using Zentaro.Engine;

namespace Zentaro.Game.Effects;

/// <summary>The six bright colours of a special blow-up, index 0 to 5.</summary>
public static class FragmentPalette
{
    public const int Count = 6;

    private static readonly Color[] Colors =
    [
        new(0f, 1f, 1f, 1f), // cyan
        new(1f, 0f, 0f, 1f), // red
        new(0f, 1f, 0f, 1f), // green
        new(0f, 0f, 1f, 1f), // blue
        new(1f, 235f / 255f, 4f / 255f, 1f), // yellow
        new(1f, 0f, 1f, 1f), // magenta
    ];

    /// <summary>The palette colour of an index in 0..5.</summary>
    public static Color At(int index) => Colors[index];

    /// <summary>The whole palette, in index order.</summary>
    public static ReadOnlySpan<Color> All => Colors;
}
