/*
 * Picks percentiles by nearest rank from a sorted copy, so each result is an actual sample.
 */
using System.Globalization;

namespace Gorsefall.Bench;

/// <summary>Order statistics of timed samples, printed with invariant digits.</summary>
internal static class Medians
{
    public static double Median(IReadOnlyList<double> samples) => Percentile(samples, 0.5);

    public static double Percentile(IReadOnlyList<double> samples, double p)
    {
        // With no samples, Clamp would get a maximum of -1 and throw.
        if (samples.Count == 0) return double.NaN;
        var sorted = samples.OrderBy(x => x).ToArray();
        // Four samples at 0.5 give index 1, the lower middle; p = 0 clamps to 0.
        return sorted[Math.Clamp((int)Math.Ceiling(sorted.Length * p) - 1, 0, sorted.Length - 1)];
    }

    public static string F(double value, int digits = 2) => value.ToString("F" + digits, CultureInfo.InvariantCulture);
}
