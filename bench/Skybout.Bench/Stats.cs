/*
 * Interpolates percentiles linearly between the nearest sorted samples, working on a copy so the
 * caller's order survives.
 */
namespace Skybout.Bench;

static class Stats
{
    public static double Percentile(double[] values, double p)
    {
        if (values.Length == 0) return double.NaN;
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        // Four values at p 50 give rank 1.5, halfway between sorted[1] and sorted[2].
        double rank = p / 100.0 * (sorted.Length - 1);
        int lo = (int)Math.Floor(rank), hi = (int)Math.Ceiling(rank);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }

    public static double Median(double[] values) => Percentile(values, 50);
}
