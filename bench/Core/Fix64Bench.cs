using Brask.Core.Fixed;

namespace Brask.Bench.Core;

/// <summary>Fix64 multiply, divide and square root against double on the same operands, as a ratio.</summary>
public sealed class Fix64Bench : IBenchmark
{
    private const int Operations = 10_000_000;
    private const int Mask = 4095;

    public string Name => "fix64";

    public void Run()
    {
        var random = new System.Random(1234);
        var fa = new Fix64[Mask + 1];
        var fb = new Fix64[Mask + 1];
        var da = new double[Mask + 1];
        var db = new double[Mask + 1];
        for (var i = 0; i <= Mask; i++)
        {
            da[i] = random.NextDouble() * 2000.0 - 1000.0;
            db[i] = random.NextDouble() * 100.0 + 0.5;
            fa[i] = Fix64.FromDouble(da[i]);
            fb[i] = Fix64.FromDouble(db[i]);
        }

        // Results feed a sink so the loops cannot be optimised away.
        long fixSink = 0;
        double doubleSink = 0;

        Compare("multiply",
            () => { long s = 0; for (var i = 0; i < Operations; i++) s += (fa[i & Mask] * fb[i & Mask]).RawValue; fixSink += s; },
            () => { double s = 0; for (var i = 0; i < Operations; i++) s += da[i & Mask] * db[i & Mask]; doubleSink += s; });
        Compare("divide",
            () => { long s = 0; for (var i = 0; i < Operations; i++) s += (fa[i & Mask] / fb[i & Mask]).RawValue; fixSink += s; },
            () => { double s = 0; for (var i = 0; i < Operations; i++) s += da[i & Mask] / db[i & Mask]; doubleSink += s; });
        Compare("sqrt",
            () => { long s = 0; for (var i = 0; i < Operations; i++) s += Fix64.Sqrt(fb[i & Mask]).RawValue; fixSink += s; },
            () => { double s = 0; for (var i = 0; i < Operations; i++) s += Math.Sqrt(db[i & Mask]); doubleSink += s; });

        Measure.Report("(sink)", $"{fixSink ^ (long)doubleSink}");
    }

    private static void Compare(string operation, Action fix, Action dbl)
    {
        var fixMs = Measure.MedianMs(fix, repeats: 5, warmups: 1);
        var doubleMs = Measure.MedianMs(dbl, repeats: 5, warmups: 1);
        Measure.Report($"Fix64 {operation} x {Operations:N0}", $"{fixMs:F1} ms");
        Measure.Report($"double {operation} x {Operations:N0}", $"{doubleMs:F1} ms");
        Measure.Report($"ratio Fix64/double {operation}", $"{fixMs / doubleMs:F2}x");
    }
}
