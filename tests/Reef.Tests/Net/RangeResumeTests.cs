/*
 * Checks, without any network, how Content-Range text is read and printed and how a partial
 * download goes on after a server's answer. The resume cases pass their header through
 * ContentRange.Parse before RangeResume.Decide, so they also rely on a missing header being read
 * as None.
 */
using Reef.Net;

namespace Reef.Tests.Net;

public sealed class RangeResumeTests
{
    [Theory]
    [InlineData("bytes 0-99/100", true, 0, 99, 100)]
    [InlineData("bytes 1000-4999/5000", true, 1000, 4999, 5000)]
    [InlineData("bytes 5-9/*", true, 5, 9, -1)]
    [InlineData("bytes */5000", false, -1, -1, 5000)]
    [InlineData("  bytes   7-7/8 ", true, 7, 7, 8)]
    public void Content_range_values_are_read(string text, bool hasSpan, long first, long last, long total)
    {
        var range = ContentRange.Parse(text);

        Assert.True(range.IsValid);
        Assert.Equal(hasSpan, range.HasSpan);
        Assert.Equal((first, last, total), (range.First, range.Last, range.Total));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("items 0-1/2")]
    [InlineData("bytes 9-5/10")]
    [InlineData("bytes 0-10/10")]
    [InlineData("bytes -5-9/10")]
    [InlineData("bytes 0-9")]
    [InlineData("bytes */*")]
    public void Malformed_content_ranges_read_as_none(string? text) => Assert.Equal(ContentRange.None, ContentRange.Parse(text));

    [Fact]
    public void A_content_range_prints_as_a_server_writes_it()
    {
        Assert.Equal("bytes 10-19/20", ContentRange.Of(10, 19, 20).ToString());
        Assert.Equal(ContentRange.Of(10, 19, 20), ContentRange.Parse(ContentRange.Of(10, 19, 20).ToString()));
    }

    /// <summary>
    /// A 206 is appended only if it starts at the local length. With 1000 bytes held, a start at 0
    /// would repeat data and one at 1200 would leave a gap of 200. A 416 whose total equals the
    /// local length means that the file is already whole.
    /// </summary>
    [Theory]
    [InlineData(206, "bytes 1000-4999/5000", 1000, ResumeDecision.Append)]
    [InlineData(206, "bytes 0-4999/5000", 0, ResumeDecision.Append)]
    [InlineData(200, null, 1000, ResumeDecision.Restart)]
    [InlineData(206, "bytes 0-4999/5000", 1000, ResumeDecision.Reject)]
    [InlineData(206, "bytes 1200-4999/5000", 1000, ResumeDecision.Reject)]
    [InlineData(206, null, 1000, ResumeDecision.Reject)]
    [InlineData(416, "bytes */5000", 5000, ResumeDecision.Complete)]
    [InlineData(416, "bytes */5000", 6000, ResumeDecision.Reject)]
    [InlineData(404, null, 0, ResumeDecision.Reject)]
    [InlineData(304, null, 10, ResumeDecision.Reject)]
    public void Resuming_appends_only_at_the_local_length(long status, string? range, long offset, ResumeDecision expected)
    {
        var decision = RangeResume.Decide(status, ContentRange.Parse(range), offset, out var error);

        Assert.Equal(expected, decision);
        Assert.Equal(expected == ResumeDecision.Reject, error is not null);
    }

    [Fact]
    public void The_range_header_asks_from_the_offset_to_the_end() => Assert.Equal("bytes=1000-", RangeResume.RangeHeader(1000));
}
