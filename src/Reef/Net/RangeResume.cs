using System.Globalization;

namespace Reef.Net;

/// <summary>
/// The rule shared by every resumed download: a body is appended only when it is a 206 whose Content-Range
/// starts exactly at the local length; a 200 is the whole resource and restarts the file; a 416 that reports
/// the local length as the total means the file is already complete; anything else writes nothing.
/// </summary>
public static class RangeResume
{
    /// <summary>The request header value that asks for every byte from <paramref name="offset"/> on.</summary>
    public static string RangeHeader(long offset) => "bytes=" + offset.ToString(CultureInfo.InvariantCulture) + "-";

    /// <summary>Decides what to do with an answer to a range request from <paramref name="offset"/>; <paramref name="error"/> explains a rejection.</summary>
    public static ResumeDecision Decide(long status, ContentRange range, long offset, out string? error)
    {
        error = null;
        switch (status)
        {
            case 200:
                return ResumeDecision.Restart;
            case 206 when range.HasSpan && range.First == offset:
                return ResumeDecision.Append;
            case 206 when range.HasSpan:
                error = string.Create(CultureInfo.InvariantCulture,
                    $"range answer starts at byte {range.First}, expected {offset}");
                return ResumeDecision.Reject;
            case 206:
                error = "range answer without a readable Content-Range";
                return ResumeDecision.Reject;
            case 416 when range.IsValid && !range.HasSpan && range.Total == offset:
                return ResumeDecision.Complete;
            default:
                error = "HTTP status " + status.ToString(CultureInfo.InvariantCulture) + " cannot resume a download";
                return ResumeDecision.Reject;
        }
    }
}
