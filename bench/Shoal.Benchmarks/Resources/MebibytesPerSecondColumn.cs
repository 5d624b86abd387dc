/*
 * Turns a benchmark case's mean time into a rate for the summary table, taking the payload size
 * from the case parameter whose name the constructor receives.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Shoal.Benchmarks.Resources;

/// <summary>A summary column with the throughput in MiB/s: the byte count of a benchmark parameter over the mean time.</summary>
public sealed class MebibytesPerSecondColumn(string bytesParameter) : IColumn
{
    /// <summary>
    /// The parameter name is part of the id, so two columns over different parameters stay
    /// distinct.
    /// </summary>
    public string Id => nameof(MebibytesPerSecondColumn) + "." + bytesParameter;

    public string ColumnName => "MiB/s";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Custom;

    public int PriorityInCategory => 0;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => "Payload MiB decrypted per second (mean)";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var report = summary[benchmarkCase];
        var bytes = benchmarkCase.Parameters[bytesParameter];
        // A case without statistics, such as one that failed, or without a value for the parameter
        // shows a dash.
        if (report?.ResultStatistics is not { } stats || bytes is null)
            return "-";
        // The mean is in nanoseconds: 4194304 bytes at 2000000 ns is 4 MiB in 0.002 s, or 2000
        // MiB/s.
        double seconds = stats.Mean / 1e9;
        return (Convert.ToDouble(bytes) / (1024 * 1024) / seconds).ToString("N1");
    }

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;
}
