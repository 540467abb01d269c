using System.Diagnostics;

namespace Vask.Bench;

/// <summary>Small timing helpers for whole-world runs where a micro-benchmark harness does not fit.</summary>
public static class Measure
{
    /// <summary>Milliseconds of each of <paramref name="samples"/> runs of <paramref name="body"/>, after a warm-up.</summary>
    public static double[] Samples(int warmup, int samples, Action body)
    {
        for (var i = 0; i < warmup; i++)
        {
            body();
        }

        var result = new double[samples];
        for (var i = 0; i < samples; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            body();
            result[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        return result;
    }

    /// <summary>Bytes allocated on this thread per call of <paramref name="body"/>, over <paramref name="count"/> calls.</summary>
    public static double AllocatedPerCall(int count, Action body)
    {
        body();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < count; i++)
        {
            body();
        }

        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)count;
    }

    public static double Median(double[] values) => Percentile(values, 0.5);

    public static double Percentile(double[] values, double p)
    {
        var sorted = values.Order().ToArray();
        var index = Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[index];
    }
}
