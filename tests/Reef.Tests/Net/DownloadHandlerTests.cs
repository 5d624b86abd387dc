/*
 * Runs web requests against loopback servers and checks what each kind of download handler does
 * with the body: replace a file, continue a partial file, or pass chunks to callbacks or
 * overrides. A test sends a request, waits for it to finish, then looks at its result and error
 * and at the files on disk. The main rule for files is that a failed or aborted download leaves
 * the earlier content untouched and no temporary file beside it. Each test works in a folder of
 * its own, so a listing of that folder shows any leftover.
 */
using Reef.Net;

namespace Reef.Tests.Net;

public sealed class DownloadHandlerTests : IDisposable
{
    /// <summary>
    /// Upper limit for each wait, so that a request that never finishes ends in a failed assertion
    /// and not in a hang.
    /// </summary>
    private const int WaitMs = 20_000;
    /// <summary>
    /// The test framework makes a new instance per test, so each test gets a fresh folder, created
    /// in the constructor and deleted in Dispose.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "reef-dl-" + Guid.NewGuid().ToString("N"));

    public DownloadHandlerTests() => Directory.CreateDirectory(root);

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Runs 1, 14, 27 and so on, wrapping at 256: index 20 gives 261, stored as 5. It differs from
    /// the zero-filled bodies that some servers here send.
    /// </summary>
    private static byte[] Content(int length) => Enumerable.Range(0, length).Select(i => (byte)(i * 13 + 1)).ToArray();

    [Fact]
    public void The_file_handler_writes_the_body_and_makes_missing_folders()
    {
        var content = Content(300_000);
        using var server = LoopbackServer.Serving(content);
        // Neither "a" nor "b" exists yet, so the handler has to make both.
        var target = Path.Combine(root, "a", "b", "step.zip");
        using var request = WebRequest.GetFile(server.BaseUrl + "step.zip", target);

        request.SendWebRequest().Wait(WaitMs);

        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Equal(content, File.ReadAllBytes(target));
        // The target must be alone in its folder, so a working file used during the download would
        // have to be gone by now.
        Assert.Equal([target], Directory.GetFiles(Path.GetDirectoryName(target)!));
    }

    /// <summary>
    /// Two refusals by status and one body that breaks off after 4000 of 10,000 bytes. The last is
    /// the hard case, because it fails only after data has begun to arrive.
    /// </summary>
    public static TheoryData<string, Func<LoopbackRequest, Stream, CancellationToken, Task>> Failures => new()
    {
        { "404", (r, s, t) => LoopbackServer.WriteAsync(s, 404, "Not Found", "error page"u8.ToArray(), [], t) },
        { "500", (r, s, t) => LoopbackServer.WriteAsync(s, 500, "Internal Server Error", [], [], t) },
        {
            "cut", async (r, s, t) =>
            {
                await LoopbackServer.WriteHeadAsync(s, 200, "OK", 10_000, [], t);
                await s.WriteAsync(new byte[4000], t);
            }
        },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_file_download_leaves_the_old_file_and_no_leftovers(string name, Func<LoopbackRequest, Stream, CancellationToken, Task> respond)
    {
        using var server = new LoopbackServer(respond);
        var target = Path.Combine(root, "kept.txt");
        // Both the text and the file's place as the only one in the folder must survive the
        // failure.
        File.WriteAllText(target, "old content");
        using var request = WebRequest.GetFile(server.BaseUrl, target);

        request.SendWebRequest().Wait(WaitMs);

        Assert.NotEqual(WebRequestResult.Success, request.result);
        Assert.False(string.IsNullOrEmpty(request.error), name);
        Assert.Equal("old content", File.ReadAllText(target));
        Assert.Equal([target], Directory.GetFiles(root));
    }

    [Fact]
    public void Aborting_a_file_download_keeps_the_old_file()
    {
        using var started = new ManualResetEventSlim();
        using var server = new LoopbackServer(async (r, s, t) =>
        {
            await LoopbackServer.WriteHeadAsync(s, 200, "OK", 100_000, [], t);
            await s.WriteAsync(new byte[50_000], t);
            // Flushes before the signal, so that the first half of the body is on its way when the
            // test goes on.
            await s.FlushAsync(t);
            started.Set();
            await Task.Delay(Timeout.Infinite, t);
        });
        var target = Path.Combine(root, "kept.bin");
        File.WriteAllText(target, "old");
        using var request = WebRequest.GetFile(server.BaseUrl, target);
        var op = request.SendWebRequest();
        Assert.True(started.Wait(WaitMs));
        // The server's signal says only that bytes were sent. This waits for the request to have
        // counted some, so that the abort falls in the middle of the body.
        SpinWait.SpinUntil(() => request.downloadedBytes > 0, WaitMs);

        request.Abort();

        // An aborted operation must still complete, or callers waiting on it would hang.
        Assert.True(op.Wait(WaitMs));
        Assert.Equal("Request aborted", request.error);
        Assert.Equal("old", File.ReadAllText(target));
        Assert.Equal([target], Directory.GetFiles(root));
    }

    /// <summary>
    /// The cases are no local file, a partial one, and one with a single byte missing. With nothing
    /// on disk the request still carries a range, "bytes=0-".
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1000)]
    [InlineData(4999)]
    public void Append_asks_for_the_bytes_after_the_local_length_and_continues_the_file(int have)
    {
        var content = Content(5000);
        using var server = LoopbackServer.Serving(content);
        var target = Path.Combine(root, "part.zip");
        if (have > 0)
            File.WriteAllBytes(target, content[..have]);

        using var request = WebRequest.GetAppend(server.BaseUrl + "part.zip", target);
        request.SendWebRequest().Wait(WaitMs);

        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Equal($"bytes={have}-", server.Requests.Single().Header("Range"));
        Assert.Equal(content, File.ReadAllBytes(target));
        Assert.Equal(ResumeDecision.Append, ((DownloadHandlerAppendFile)request.downloadHandler!).decision);
    }

    [Fact]
    public void Append_restarts_the_file_when_the_server_ignores_the_range()
    {
        var content = Content(5000);
        using var server = new LoopbackServer((r, s, t) => LoopbackServer.WriteContentAsync(r, s, content, honourRange: false, t));
        var target = Path.Combine(root, "part.zip");
        // The local bytes are the right ones in reverse, so they cannot pass for the start of the
        // content. Keeping them and appending would give 6000 wrong bytes where 5000 are expected.
        File.WriteAllBytes(target, Content(1000).Reverse().ToArray());

        using var request = WebRequest.GetAppend(server.BaseUrl, target);
        request.SendWebRequest().Wait(WaitMs);

        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Equal(ResumeDecision.Restart, ((DownloadHandlerAppendFile)request.downloadHandler!).decision);
        Assert.Equal(content, File.ReadAllBytes(target));
    }

    /// <summary>
    /// Answers that do not fit a local file of 1000 bytes. The first would repeat bytes 500 to 999,
    /// the second does not say where its bytes belong, and the last reports a file of only 900
    /// bytes. An error page must not end up in the file either.
    /// </summary>
    public static TheoryData<string, Func<LoopbackRequest, Stream, CancellationToken, Task>> UnusableRangeAnswers => new()
    {
        { "206 from an earlier byte", (r, s, t) => LoopbackServer.WriteAsync(s, 206, "Partial Content", new byte[4500], [("Content-Range", "bytes 500-4999/5000")], t) },
        { "206 without Content-Range", (r, s, t) => LoopbackServer.WriteAsync(s, 206, "Partial Content", new byte[4000], [], t) },
        { "404", (r, s, t) => LoopbackServer.WriteAsync(s, 404, "Not Found", "gone"u8.ToArray(), [], t) },
        { "416", (r, s, t) => LoopbackServer.WriteAsync(s, 416, "Range Not Satisfiable", [], [("Content-Range", "bytes */900")], t) },
    };

    [Theory]
    [MemberData(nameof(UnusableRangeAnswers))]
    public void Append_writes_nothing_for_an_answer_that_cannot_continue_the_file(string name, Func<LoopbackRequest, Stream, CancellationToken, Task> respond)
    {
        using var server = new LoopbackServer(respond);
        var target = Path.Combine(root, "part.zip");
        var before = Content(1000);
        File.WriteAllBytes(target, before);

        using var request = WebRequest.GetAppend(server.BaseUrl, target);
        request.SendWebRequest().Wait(WaitMs);

        Assert.NotEqual(WebRequestResult.Success, request.result);
        Assert.False(string.IsNullOrEmpty(request.error), name);
        // The file must be byte for byte as before: neither extended nor cut to zero.
        Assert.Equal(before, File.ReadAllBytes(target));
    }

    [Fact]
    public void The_script_handler_gets_every_chunk_the_length_and_the_end()
    {
        var content = Content(700_000);
        using var server = LoopbackServer.Serving(content);
        var received = new MemoryStream();
        ulong announced = 0;
        var completed = 0;
        var largest = 0;
        // The callbacks are, in order, for a chunk, for the end of the body and for the announced
        // length.
        var handler = new DownloadHandlerScript(
            (data, length) =>
            {
                largest = Math.Max(largest, length);
                // Only the first length bytes of the array are taken, as the rest need not belong
                // to this chunk.
                received.Write(data, 0, length);
                return true;
            },
            () => completed++,
            n => announced = n,
            bufferSize: 4096);
        using var request = new WebRequest(server.BaseUrl, WebRequest.kHttpVerbGET, handler);

        request.SendWebRequest().Wait(WaitMs);

        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Equal(content, received.ToArray());
        Assert.Equal((ulong)content.Length, announced);
        Assert.Equal(1, completed);
        // The buffer size caps a chunk at 4096 bytes, so the 700,000 bytes take at least 171
        // calls.
        Assert.InRange(largest, 1, 4096);
    }

    [Fact]
    public void A_script_handler_that_returns_false_stops_the_transfer_as_a_failure()
    {
        using var server = LoopbackServer.Serving(Content(500_000));
        var completed = 0;
        // Refuses the first chunk. Unlike ReadBody on the plain client, where a refusal is no
        // error, the request then counts as failed and the completion callback must not run.
        var handler = new DownloadHandlerScript((_, _) => false, () => completed++);
        using var request = new WebRequest(server.BaseUrl, WebRequest.kHttpVerbGET, handler);

        request.SendWebRequest().Wait(WaitMs);

        Assert.Equal(WebRequestResult.DataProcessingError, request.result);
        Assert.Equal(0, completed);
    }

    /// <summary>
    /// Covers the other way to use the script handler: overriding its methods in a subclass instead
    /// of passing callbacks.
    /// </summary>
    [Fact]
    public void A_subclassed_script_handler_receives_through_its_overrides()
    {
        using var server = LoopbackServer.Serving("chunked text"u8.ToArray());
        var handler = new CollectingHandler();
        using var request = new WebRequest(server.BaseUrl, WebRequest.kHttpVerbGET, handler);

        request.SendWebRequest().Wait(WaitMs);

        Assert.Equal("chunked text", handler.Text);
        Assert.True(handler.Completed);
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_a_data_processing_error()
    {
        using var server = LoopbackServer.Serving(Content(10));
        // A plain file stands where the target's folder would have to be, so neither the folder
        // nor the file can be created. The server's answer is good, so the failure must be put
        // down to handling the data.
        var blocker = Path.Combine(root, "file-not-folder");
        File.WriteAllText(blocker, "x");
        using var request = WebRequest.GetFile(server.BaseUrl, Path.Combine(blocker, "inside.bin"));

        request.SendWebRequest().Wait(WaitMs);

        Assert.Equal(WebRequestResult.DataProcessingError, request.result);
        Assert.False(string.IsNullOrEmpty(request.error));
    }

    /// <summary>
    /// Gathers the chunks and notes the end, so a test can see that both overrides were reached.
    /// </summary>
    private sealed class CollectingHandler : DownloadHandlerScript
    {
        private readonly MemoryStream bytes = new();

        public bool Completed { get; private set; }

        /// <summary>
        /// Decodes all the bytes together, so a character split between two chunks still comes out
        /// whole.
        /// </summary>
        public string Text => System.Text.Encoding.UTF8.GetString(bytes.ToArray());

        protected override bool ReceiveData(byte[] data, int dataLength)
        {
            // Copies the data out of the array during the call and keeps no reference to it.
            bytes.Write(data, 0, dataLength);
            return true;
        }

        protected override void CompleteContent() => Completed = true;
    }
}
