using System.Reflection;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Brask.Bench;

/// <summary>
/// Turns the bench's own command line (a benchmark name or "all", then "--short" or "--dry") into BenchmarkDotNet's, runs
/// it through the switcher and fails when any benchmark failed, so a broken correctness check is never a quiet "NA".
/// </summary>
public static class BenchCommandLine
{
    public static int Run(string[] args)
    {
        var names = Names();
        if (args.Length == 0)
        {
            Console.WriteLine("usage: dotnet run -c Release --project bench -- NAME | all [--short | --dry] [BenchmarkDotNet options]");
            foreach (var name in names) Console.WriteLine("  " + name);
            return 1;
        }

        var rest = args.Skip(1).ToList();
        var shortRun = rest.Remove("--short");
        var dryRun = rest.Remove("--dry");
        if (shortRun && dryRun)
        {
            Console.Error.WriteLine("--short and --dry choose two jobs; give one");
            return 1;
        }
        var switcherArgs = new List<string>();
        // A filter of the caller's narrows the name's benchmarks; BenchmarkDotNet takes one filter option only.
        string[] everything = rest.Contains("--filter") ? [] : ["--filter", "*"];
        if (args[0] == "all") switcherArgs.AddRange(everything);
        else if (names.Contains(args[0])) switcherArgs.AddRange(["--anyCategories", args[0], .. everything]);
        else if (args[0].StartsWith('-')) switcherArgs.Add(args[0]);
        else
        {
            Console.Error.WriteLine($"unknown benchmark '{args[0]}'; known: {string.Join(", ", names)}");
            return 1;
        }
        switcherArgs.AddRange(rest);

        var summaries = BenchmarkSwitcher.FromAssembly(typeof(BenchCommandLine).Assembly)
            .Run(switcherArgs.ToArray(), BenchConfig.Create(dryRun ? BenchRun.Dry : shortRun ? BenchRun.Short : BenchRun.Default))
            .ToList();
        if (!Failed(summaries)) return 0;
        // Named again at the very end, where a long log's tail shows them.
        foreach (var summary in summaries)
        {
            foreach (var error in summary.ValidationErrors.Where(e => e.IsCritical))
                Console.Error.WriteLine($"benchmark validation failed: {error.Message}");
            foreach (var report in summary.Reports.Where(r => !r.Success))
            {
                Console.Error.WriteLine($"benchmark failed: {report.BenchmarkCase.DisplayInfo}");
                var lines = report.ExecuteResults.SelectMany(r => r.StandardOutput ?? [])
                    .Where(l => l.Contains("Exception", StringComparison.Ordinal) || l.StartsWith("   at ", StringComparison.Ordinal))
                    .Take(12);
                foreach (var line in lines) Console.Error.WriteLine("  " + line);
            }
        }
        return 1;
    }

    /// <summary>The benchmark names: the categories on the benchmark classes.</summary>
    public static SortedSet<string> Names() => new(
        typeof(BenchCommandLine).Assembly.GetTypes()
            .Where(t => t.GetMethods().Any(m => m.IsDefined(typeof(BenchmarkAttribute))))
            .SelectMany(t => t.GetCustomAttributes<BenchmarkCategoryAttribute>().SelectMany(c => c.Categories)),
        StringComparer.Ordinal);

    private static bool Failed(IEnumerable<Summary> summaries) =>
        summaries.Any(s => s.HasCriticalValidationErrors || s.Reports.Any(r => !r.Success));
}
