using System.Diagnostics;

namespace Brask.Bench;

/// <summary>Shared timing helpers: warm up, repeat, take the median.</summary>
public static class Measure
{
    /// <summary>Runs <paramref name="body"/> <paramref name="warmups"/> times untimed, then <paramref name="repeats"/> times, and returns the median in milliseconds.</summary>
    public static double MedianMs(Action body, int repeats = 7, int warmups = 2)
    {
        for (var i = 0; i < warmups; i++) body();
        var samples = new double[repeats];
        for (var i = 0; i < repeats; i++)
        {
            var sw = Stopwatch.StartNew();
            body();
            samples[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(samples);
        return samples[repeats / 2];
    }

    public static void Report(string name, string figure) => Console.WriteLine($"{name,-40} {figure}");
}
