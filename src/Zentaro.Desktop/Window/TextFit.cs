using Zentaro.Engine.Ui;

namespace Zentaro.Desktop.Window;

/// <summary>
/// Shortens a text that is wider than its box to what fits, ending in an ellipsis, so that a long player or country
/// name ends before the next column. The last answer is kept per text widget, so a text that does not change costs
/// nothing per frame, until the font's glyphs change (a borrowed glyph arrives) and the text may measure otherwise.
/// </summary>
internal sealed class TextFit(GameFont font)
{
    /// <summary>The ellipsis the shortened texts end in.</summary>
    public const string Ellipsis = "…";

    private readonly Dictionary<Text, (string Source, float Size, float Width, int Version, string Shown)> _last = new(ReferenceEqualityComparer.Instance);

    /// <summary><paramref name="value"/> as it fits in <paramref name="width"/> pixels at <paramref name="size"/>.</summary>
    public string Fit(Text owner, string value, float size, float width)
    {
        if (string.IsNullOrEmpty(value) || value.Contains('\n')) return value;
        if (_last.TryGetValue(owner, out var last) && ReferenceEquals(last.Source, value) && last.Size == size && last.Width == width && last.Version == font.Version) return last.Shown;
        string shown = Shorten(value, size, width);
        _last[owner] = (value, size, width, font.Version, shown);
        return shown;
    }

    private string Shorten(string value, float size, float width)
    {
        if (font.Measure(value, size).X <= width) return value;
        // The longest start that fits with the ellipsis, found by halving; whole surrogate pairs only.
        int low = 0, high = value.Length;
        while (low < high)
        {
            int mid = (low + high + 1) / 2;
            if (font.Measure(string.Concat(value.AsSpan(0, mid).TrimEnd(), Ellipsis), size).X <= width) low = mid;
            else high = mid - 1;
        }

        if (low > 0 && char.IsHighSurrogate(value[low - 1])) low--;
        return string.Concat(value.AsSpan(0, low).TrimEnd(), Ellipsis);
    }
}
