using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Brask.Bench.Rules;

/// <summary>
/// The size of the save that one command of the on-device server writes. Columns are made in the host process,
/// so the column runs the benchmark's own setup there once per state to read it.
/// </summary>
public sealed class SaveSizeColumn() : BenchColumn("Save", UnitType.Size, "Bytes of the save written by one command")
{
    private readonly Dictionary<string, string> _sizes = new();

    public override string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        if (benchmarkCase.Descriptor.Type != typeof(OfflineServerBench)) return "-";
        var state = (string)benchmarkCase.Parameters["State"];
        if (_sizes.TryGetValue(state, out var size)) return size;
        var bench = new OfflineServerBench { State = state };
        bench.Setup();
        try
        {
            size = $"{bench.LastSaveBytes / 1024.0:0.0} KB";
        }
        finally
        {
            bench.Cleanup();
        }
        _sizes[state] = size;
        return size;
    }
}

/// <summary>Puts <see cref="SaveSizeColumn"/> beside the figures of a benchmark class.</summary>
public sealed class SaveSizeColumnAttribute() : BenchmarkDotNet.Attributes.ColumnConfigBaseAttribute(new SaveSizeColumn());
