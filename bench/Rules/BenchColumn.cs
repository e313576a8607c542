/*
 * Base for extra columns of the BenchmarkDotNet summary: a derived class passes its fixed texts to
 * the constructor and implements the styled GetValue, to which the plain overload forwards with
 * the default style.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Brask.Bench.Rules;

/// <summary>A custom numeric column of the summary, always shown: a name, a unit, a legend and its value per case.</summary>
public abstract class BenchColumn : IColumn
{
    protected BenchColumn(string name, UnitType unit, string legend, int priority = 0) => (ColumnName, UnitType, Legend, PriorityInCategory) = (name, unit, legend, priority);

    /// <summary>
    /// Taken from the runtime type, so two instances of one derived class share an Id, by which
    /// BenchmarkDotNet tells columns apart.
    /// </summary>
    public string Id => GetType().Name;
    public string ColumnName { get; }
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory { get; }
    public bool IsNumeric => true;
    public UnitType UnitType { get; }
    public string Legend { get; }

    public bool IsAvailable(Summary summary) => true;

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public abstract string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style);
}
