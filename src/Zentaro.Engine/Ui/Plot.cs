namespace Zentaro.Engine.Ui;

/// <summary>How a <see cref="Plot"/> shows its values.</summary>
public enum PlotKind
{
    /// <summary>A line through the values, left to right, over a filled area.</summary>
    Line,

    /// <summary>One bar per value, each in its own colour when <see cref="Plot.BarColors"/> gives one.</summary>
    Bars,
}

/// <summary>
/// A small chart of a few values: a line or bars from zero up to the largest value. It only holds the figures;
/// the window draws it (a host without one leaves it be).
/// </summary>
public sealed class Plot : Widget
{
    private float[] _values = [];
    private string[] _numbers = [];

    public PlotKind Kind { get; set; }

    /// <summary>The values, left to right; negative ones are drawn as zero.</summary>
    public IReadOnlyList<float> Values => _values;

    /// <summary>The colour of each bar (falls back to <see cref="Widget.Color"/>, which is also the line's).</summary>
    public IReadOnlyList<Color> BarColors { get; set; } = [];

    /// <summary>Whether the numbers are written on the plot: over each bar, or the line's last and top values.</summary>
    public bool ShowNumbers { get; set; } = true;

    /// <summary>The largest value, which reaches the top (at least 1, so an all-zero plot lies flat).</summary>
    public float Top
    {
        get
        {
            float top = 1;
            foreach (float v in _values) top = Math.Max(top, v);
            return top;
        }
    }

    /// <summary>The values as the plot writes them (rounded), made once when they are set.</summary>
    public IReadOnlyList<string> Numbers => _numbers;

    /// <summary>Replaces the values (copied).</summary>
    public void SetValues(ReadOnlySpan<float> values)
    {
        _values = values.ToArray();
        _numbers = new string[_values.Length];
        for (int i = 0; i < _values.Length; i++) _numbers[i] = MathF.Round(_values[i]).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Replaces the values with whole numbers.</summary>
    public void SetValues(IReadOnlyList<long> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var floats = new float[values.Count];
        for (int i = 0; i < values.Count; i++) floats[i] = values[i];
        SetValues(floats);
    }
}
