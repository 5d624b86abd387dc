/*
 * Adds a throughput column to the result table, which is meaningful only for benchmarks where one
 * operation handles the whole frame count given to the constructor.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Shoal.Benchmarks.Media;

/// <summary>A summary column with frames per second: the clip's frame count over the mean time of one operation.</summary>
public sealed class FramesPerSecondColumn(int frames) : IColumn
{
    public string Id => nameof(FramesPerSecondColumn);

    public string ColumnName => "frames/s";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Custom;

    public int PriorityInCategory => 0;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => "Frames decoded per second (mean)";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        // A benchmark without result statistics, such as one that failed, shows a dash.
        if (summary[benchmarkCase]?.ResultStatistics is not { } stats) return "-";
        // Mean is in nanoseconds, hence the division: 90 frames at a mean of 300,000,000 ns take
        // 0.3 s, which gives 300.
        return (frames / (stats.Mean / 1e9)).ToString("N0");
    }

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;
}
