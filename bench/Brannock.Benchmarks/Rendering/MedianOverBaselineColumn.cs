using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Brannock.Benchmarks.Rendering;

/// <summary>
/// A row's median less the baseline row's median: what a frame costs beyond the ordinary frame of the same scene,
/// which is the figure a stall is judged by (the ratio hides it when the ordinary frame is mostly the window's own).
/// </summary>
internal sealed class MedianOverBaselineColumn : IColumn
{
    public string Id => nameof(MedianOverBaselineColumn);

    public string ColumnName => "Over baseline (median)";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Custom;

    public int PriorityInCategory => 0;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Time;

    public string Legend => "Median less the baseline's median";

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, summary.Style);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var baseline = summary.BenchmarksCases.FirstOrDefault(c => c.Descriptor.Baseline);
        var median = summary[benchmarkCase]?.ResultStatistics?.Median;
        var baselineMedian = baseline == null ? null : summary[baseline]?.ResultStatistics?.Median;
        if (median is not { } value || baselineMedian is not { } reference)
        {
            return "-";
        }

        return $"{(value - reference) / 1e6:+0.000;-0.000} ms";
    }
}
