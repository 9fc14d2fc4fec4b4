/*
 * Reduces a list of samples to its median and largest value, and formats both as one aligned
 * report line.
 */
namespace Zentaro.Bench;

/// <summary>Median and worst of repeated measurements.</summary>
internal static class Figures
{
    public static (double Median, double Worst) Of(List<double> samples)
    {
        var sorted = samples.Order().ToArray();
        // Of 4 samples, index 2 is taken; an empty list throws.
        return (sorted[sorted.Length / 2], sorted[^1]);
    }

    public static string Line(string what, List<double> samples, string unit)
    {
        var (median, worst) = Of(samples);
        return $"{what,-58} median {median,10:F3} {unit}   worst {worst,10:F3} {unit}   (n={samples.Count})";
    }
}
