/*
 * Runs a real ContentServer over a temporary folder and checks what a client sees when fault rules
 * distort its answers. Each test adds rules to server.Faults, sends requests through Get or a
 * client of its own, and compares status, headers, error text and body with the known archive
 * bytes. xUnit builds a new instance for each test, so rules, recorded requests and files start
 * fresh. The last test needs no request and checks only how a rule's pattern matches a path.
 */
using System.Text;
using Reef.Net;
using Shoal.Server;

namespace Shoal.Tests.Server;

public sealed class FaultModeTests : IDisposable
{
    private readonly ServerFolder folder = new();
    private readonly ContentServer server;
    private readonly BlockingHttpClient client = new();
    /// <summary>
    /// Neighbouring bytes differ and the sequence repeats only every 256 bytes, so a body that
    /// starts at a wrong offset, such as 1000 instead of 700, fails the comparison.
    /// </summary>
    private readonly byte[] archive = ServerFolder.Content(20_000);

    public FaultModeTests()
    {
        folder.Write("m1_1_2.zip", archive);
        folder.Write("m2_1_2.zip", archive);
        folder.Write("m1_1_2.txt", "size:20000\nmd5:0123456789abcdef0123456789ABCDEF\n");
        server = new ContentServer(new ContentServerOptions { Root = folder.Root });
        server.Start();
    }

    /// <summary>
    /// The server is stopped before the folder it serves from is deleted.
    /// </summary>
    public void Dispose()
    {
        client.Dispose();
        server.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Sends one GET and drains the body into memory. The error is null when the body arrived
    /// completely; after a failure the bytes received so far are still returned, which the cut
    /// tests rely on. The response is already disposed when callers read its status and headers.
    /// </summary>
    private (BlockingHttpResponse Response, string? Error, byte[] Body) Get(string path, long? from = null, TimeSpan? readTimeout = null)
    {
        var request = new BlockingHttpRequest(server.BaseUrl + path) { RangeFrom = from, ReadTimeout = readTimeout ?? TimeSpan.FromSeconds(10) };
        var response = client.Send(request);
        var body = new MemoryStream();
        var error = response.ReadBody(chunk =>
        {
            body.Write(chunk);
            return true;
        });
        response.Dispose();
        return (response, error, body.ToArray());
    }

    [Fact]
    public void A_cut_sends_the_full_length_header_then_stops_after_n_bytes()
    {
        server.Faults.Add(FaultRule.CutAfter("m1_1_2.zip", 7000));

        var (response, error, body) = Get("m1_1_2.zip");

        Assert.Equal(200, response.StatusCode);
        // The header still promises 20,000 bytes, so the client can tell that 7,000 are too few
        // and report an error.
        Assert.Equal(20_000, response.ContentLength);
        Assert.NotNull(error);
        Assert.Equal(archive[..7000], body);
    }

    [Fact]
    public void An_announced_length_is_sent_whatever_the_file_holds_and_an_endless_body_has_none()
    {
        server.Faults.Add(FaultRule.AnnounceLength("m1_1_2.zip", 1_000_000_000_000_000));
        server.Faults.Add(FaultRule.Endless("m2_1_2.zip"));

        // Only the header is checked here; the body is never read, since the announced length
        // could not be reached.
        using (var lying = client.Send(new BlockingHttpRequest(server.BaseUrl + "m1_1_2.zip")))
            Assert.Equal(1_000_000_000_000_000, lying.ContentLength);
        using var endless = client.Send(new BlockingHttpRequest(server.BaseUrl + "m2_1_2.zip"));
        // A content length of -1 means that the answer announced none.
        Assert.Equal(-1, endless.ContentLength);
        var received = 0L;
        var buffer = new byte[1 << 16];
        // Reading 100,000 bytes from a 20,000-byte file shows that the body does not stop at the
        // end of the file. Each read must deliver something, or the loop would not advance.
        while (received < 5 * archive.Length)
        {
            var n = endless.Read(buffer, CancellationToken.None, out var failure);
            Assert.Null(failure);
            Assert.True(n > 0);
            received += n;
        }
    }

    [Fact]
    public void A_cut_that_applies_once_lets_the_download_resume_from_where_it_stopped()
    {
        server.Faults.Add(FaultRule.CutAfter("m1_1_2.zip", 7000, times: 1));

        var first = Get("m1_1_2.zip");
        // Resumes at 7000, the number of bytes the first answer delivered. The rule was used up by
        // that answer, so this one runs to the end.
        var second = Get("m1_1_2.zip", from: first.Body.Length);

        Assert.NotNull(first.Error);
        Assert.Null(second.Error);
        Assert.Equal(ResumeDecision.Append, second.Response.Resume);
        Assert.Equal(archive, first.Body.Concat(second.Body).ToArray());
        // A rule whose count is used up leaves the set.
        Assert.Empty(server.Faults.Rules);
        Assert.Equal([null, "bytes=7000-"], server.Requests.Select(r => r.Range));
    }

    [Fact]
    public void A_cut_also_applies_to_a_range_answer()
    {
        server.Faults.Add(FaultRule.CutAfter("m1_1_2.zip", 100));

        var (response, error, body) = Get("m1_1_2.zip", from: 5000);

        Assert.Equal(206, response.StatusCode);
        Assert.NotNull(error);
        // The cut counts bytes of the answer, not file positions: 100 bytes from offset 5000 end
        // at 5100.
        Assert.Equal(archive[5000..5100], body);
    }

    [Fact]
    public void Ignore_range_answers_200_with_the_whole_file()
    {
        server.Faults.Add(FaultRule.IgnoreRange("*.zip"));

        var (response, error, body) = Get("m1_1_2.zip", from: 1000);

        Assert.Null(error);
        Assert.Equal(200, response.StatusCode);
        // A 200 carries the file from byte 0, so bytes already held must be dropped rather than
        // appended to.
        Assert.Equal(ResumeDecision.Restart, response.Resume);
        Assert.False(response.Headers.ContainsKey("Accept-Ranges"));
        Assert.Equal(archive, body);
    }

    [Fact]
    public void Early_range_answers_a_206_that_starts_before_the_asked_offset()
    {
        server.Faults.Add(FaultRule.EarlyRange("m1_1_2.zip", 300));

        var (response, error, body) = Get("m1_1_2.zip", from: 1000);

        Assert.Null(error);
        Assert.Equal(206, response.StatusCode);
        // 1000 - 300 = 700 is the first byte sent; the last position, 19,999, is inclusive.
        // Appending this at 1000 would corrupt the file, hence Reject.
        Assert.Equal(ContentRange.Of(700, 19_999, 20_000), response.ContentRange);
        Assert.Equal(ResumeDecision.Reject, response.Resume);
        Assert.Equal(archive[700..], body);
    }

    [Fact]
    public void Wrong_digest_rewrites_only_the_md5_line_into_another_well_formed_digest()
    {
        server.Faults.Add(FaultRule.WrongDigest("*.txt"));

        var (_, error, body) = Get("m1_1_2.txt");
        var lines = Encoding.UTF8.GetString(body).Split('\n');

        Assert.Null(error);
        Assert.Equal("size:20000", lines[0]);
        Assert.StartsWith("md5:", lines[1]);
        // Skips the four characters of "md5:".
        var digest = lines[1][4..];
        Assert.Matches("^[0-9a-fA-F]{32}$", digest);
        // Ignores case, because the same digest in other letter case would still be the right one.
        Assert.NotEqual("0123456789abcdef0123456789ABCDEF", digest, StringComparer.OrdinalIgnoreCase);
        // Splitting after the final newline gives an empty third element, so this proves that the
        // newline survived the rewrite.
        Assert.Equal("", lines[2]);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    [InlineData(503)]
    public void A_forced_status_hits_only_the_matching_path(int status)
    {
        server.Faults.Add(FaultRule.Status("m1_*", status));

        var hit = Get("m1_1_2.zip");
        var spared = Get("m2_1_2.zip");

        Assert.Equal(status, hit.Response.StatusCode);
        // For an error status ReadBody returns text that starts with the status line instead of
        // null.
        Assert.StartsWith($"HTTP/1.1 {status}", hit.Error);
        Assert.Null(spared.Error);
        Assert.Equal(archive, spared.Body);
    }

    [Fact]
    public void A_trickle_delivers_the_whole_body_in_many_small_pieces()
    {
        folder.Write("small.zip", ServerFolder.Content(10_000));
        server.Faults.Add(FaultRule.Trickle("small.zip", 20_000));
        var pieces = 0;
        var received = new MemoryStream();
        using var request = new WebRequest(server.BaseUrl + "small.zip", WebRequest.kHttpVerbGET,
            new DownloadHandlerScript((data, n) =>
            {
                pieces++;
                // Only the first n bytes of the buffer are taken for this piece.
                received.Write(data, 0, n);
                return true;
            }));

        request.SendWebRequest().Wait(20_000);

        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Equal(ServerFolder.Content(10_000), received.ToArray());
        Assert.True(pieces >= 2, "pieces: " + pieces);
    }

    [Fact]
    public void A_trickle_slower_than_the_read_time_out_fails_the_read()
    {
        server.Faults.Add(FaultRule.Trickle("m1_1_2.zip", 2));

        var (response, error, body) = Get("m1_1_2.zip", readTimeout: TimeSpan.FromMilliseconds(150));

        Assert.Equal(200, response.StatusCode);
        Assert.StartsWith("No data from", error);
        // The time-out may strike before or after the first bytes arrive, so up to two are
        // accepted.
        Assert.InRange(body.Length, 0, 2);
    }

    [Fact]
    public void Faults_combine_and_can_be_cleared()
    {
        server.Faults.Add(FaultRule.EarlyRange("m1_1_2.zip", 10));
        server.Faults.Add(FaultRule.CutAfter("m1_1_2.zip", 5));

        var faulty = Get("m1_1_2.zip", from: 100);
        server.Faults.Clear();
        var clean = Get("m1_1_2.zip", from: 100);

        // Both rules shape the same answer: the start moves from 100 to 90, then the cut leaves
        // five bytes, 90 to 94.
        Assert.Equal(archive[90..95], faulty.Body);
        Assert.NotNull(faulty.Error);
        Assert.Equal(archive[100..], clean.Body);
        Assert.Null(clean.Error);
    }

    /// <summary>
    /// The rows fix the pattern rules: a star also spans slashes and may stand in the middle, the
    /// whole path has to match, and letter case counts.
    /// </summary>
    [Theory]
    [InlineData("*", "a/b/c.zip", true)]
    [InlineData("*.zip", "m1_1_2.zip", true)]
    [InlineData("*.zip", "m1_1_2.txt", false)]
    [InlineData("steps/*", "steps/x.zip", true)]
    [InlineData("steps/*", "other/x.zip", false)]
    [InlineData("m1_1_2.zip", "m1_1_2.zip", true)]
    [InlineData("m1_1_2.zip", "M1_1_2.zip", false)]
    [InlineData("m*_2.zip", "m1_1_2.zip", true)]
    public void Patterns_match_relative_paths(string pattern, string path, bool matches) =>
        Assert.Equal(matches, FaultRule.IgnoreRange(pattern).Matches(path));
}
