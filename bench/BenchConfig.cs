using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Brask.Bench;

/// <summary>
/// The one configuration of every benchmark: allocations beside each figure, the ratio to the class's baseline
/// (its honest peer) in the same run, baselines per category so a class may hold several figures; one table per class.
/// </summary>
public static class BenchConfig
{
    public static IConfig Create(BenchRun run)
    {
        // The short and dry jobs run in this process, so they need no separate build: the short one with brief
        // iterations for a quick look, the dry one with a single call of each benchmark after its set-up, which
        // only shows that every benchmark still runs and its checks hold (CI runs it).
        var job = run switch
        {
            BenchRun.Short => Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance).WithWarmupCount(1).WithIterationCount(3)
                .WithIterationTime(Perfolizer.Horology.TimeInterval.FromMilliseconds(100)).WithId("short"),
            BenchRun.Dry => Job.Dry.WithToolchain(InProcessEmitToolchain.Instance).WithId("dry"),
            _ => Job.Default.WithId("default"),
        };
        return DefaultConfig.Instance
            .AddJob(job.AsDefault())
            .AddDiagnoser(MemoryDiagnoser.Default)
            .AddColumn(BaselineRatioColumn.RatioMean, StatisticColumn.Median)
            .AddLogicalGroupRules(BenchmarkLogicalGroupRule.ByCategory)
            .WithSummaryStyle(SummaryStyle.Default.WithRatioStyle(RatioStyle.Value))
            .WithOptions(ConfigOptions.DisableLogFile)
            // The default job builds its own copy of the bench first; on a shared, loaded machine that takes longer
            // than BenchmarkDotNet's two minutes.
            .WithBuildTimeout(TimeSpan.FromMinutes(15))
            // Beside the program's binaries, out of the source tree.
            .WithArtifactsPath(Path.Combine(AppContext.BaseDirectory, "BenchmarkDotNet.Artifacts"));
    }
}

/// <summary>How long the benchmarks run: the default job for figures, the short job for a look, the dry job to check they run.</summary>
public enum BenchRun
{
    Default,
    Short,
    Dry,
}
