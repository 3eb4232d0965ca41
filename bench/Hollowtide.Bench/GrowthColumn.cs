using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Hollowtide.Bench;

/// <summary>
/// How a benchmark's time grows with the size of its world: its mean over the same benchmark's mean at
/// <see cref="BasisColliders"/> colliders, so the step's growth from 2,000 to 10,000 colliders is read off
/// one table.
/// </summary>
internal sealed class GrowthColumn : IColumn
{
    public const int BasisColliders = 2_000;

    public string Id => nameof(GrowthColumn);

    public string ColumnName => "Growth";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Custom;

    public int PriorityInCategory => 0;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => $"Mean over the same benchmark's mean at {BasisColliders:N0} colliders";

    public bool IsAvailable(Summary summary) => true;

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var basis = summary.BenchmarksCases.FirstOrDefault(c =>
            c.Descriptor == benchmarkCase.Descriptor && c.Job == benchmarkCase.Job && Equals(c.Parameters["Colliders"], BasisColliders));
        var mean = summary[benchmarkCase]?.ResultStatistics?.Mean;
        var basisMean = basis is null ? null : summary[basis]?.ResultStatistics?.Mean;
        return mean is { } m && basisMean is > 0 ? $"{m / basisMean.Value:0.00}x" : "-";
    }

    public override string ToString() => ColumnName;

    /// <summary>Puts the column in the table of the class it is set on.</summary>
    internal sealed class Config : ManualConfig
    {
        public Config() => AddColumn(new GrowthColumn());
    }
}
