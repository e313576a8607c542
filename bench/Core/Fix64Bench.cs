/*
 * Times three arithmetic operations over the same operands, once as Fix64 and once as double, with
 * double as the baseline of each category. Setup fills both forms from one seeded generator and
 * compares the two product sums before anything is measured. Each benchmark folds its results into
 * a returned sum, so the work cannot be optimized away, and the reported time is divided by the
 * 4,096 operations of a call.
 */
using BenchmarkDotNet.Attributes;
using Brask.Core.Fixed;

namespace Brask.Bench.Core;

/// <summary>Fix64 multiply, divide and square root against double on the same operands; one operation is one arithmetic operation.</summary>
[BenchmarkCategory("fix64")]
public class Fix64Bench
{
    private const int Operations = 4096;
    private const int Mask = Operations - 1;

    private readonly Fix64[] _fa = new Fix64[Operations];
    private readonly Fix64[] _fb = new Fix64[Operations];
    private readonly double[] _da = new double[Operations];
    private readonly double[] _db = new double[Operations];

    [GlobalSetup]
    public void Setup()
    {
        var random = new System.Random(1234);
        for (var i = 0; i <= Mask; i++)
        {
            // First operands lie in [-1000, 1000) and second ones in [0.5, 100.5), so no division
            // meets zero and no square root a negative number. A product stays within 100,500 in
            // size, and the sum of 4,096 within about 412 million.
            _da[i] = random.NextDouble() * 2000.0 - 1000.0;
            _db[i] = random.NextDouble() * 100.0 + 0.5;
            _fa[i] = Fix64.FromDouble(_da[i]);
            _fb[i] = Fix64.FromDouble(_db[i]);
        }
        // Both sides compute the same thing, to within the fixed-point resolution.
        if (Math.Abs(Fix64.ToDouble(MultiplyFix64()) - MultiplyDouble()) > 1e-3 * Operations * 1000)
            throw new InvalidOperationException("Fix64 and double disagree on the products");
    }

    [Benchmark(OperationsPerInvoke = Operations), BenchmarkCategory("multiply")]
    public Fix64 MultiplyFix64()
    {
        var s = Fix64.Zero;
        for (var i = 0; i < Operations; i++) s += _fa[i] * _fb[i];
        return s;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Operations), BenchmarkCategory("multiply")]
    public double MultiplyDouble()
    {
        double s = 0;
        for (var i = 0; i < Operations; i++) s += _da[i] * _db[i];
        return s;
    }

    [Benchmark(OperationsPerInvoke = Operations), BenchmarkCategory("divide")]
    public long DivideFix64()
    {
        // Raw values are summed as integers, so no Fix64 addition is added to the cost of the
        // division; the total only keeps the quotients in use.
        long s = 0;
        for (var i = 0; i < Operations; i++) s += (_fa[i] / _fb[i]).RawValue;
        return s;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Operations), BenchmarkCategory("divide")]
    public double DivideDouble()
    {
        double s = 0;
        for (var i = 0; i < Operations; i++) s += _da[i] / _db[i];
        return s;
    }

    [Benchmark(OperationsPerInvoke = Operations), BenchmarkCategory("sqrt")]
    public long SqrtFix64()
    {
        long s = 0;
        for (var i = 0; i < Operations; i++) s += Fix64.Sqrt(_fb[i]).RawValue;
        return s;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Operations), BenchmarkCategory("sqrt")]
    public double SqrtDouble()
    {
        double s = 0;
        for (var i = 0; i < Operations; i++) s += Math.Sqrt(_db[i]);
        return s;
    }
}
