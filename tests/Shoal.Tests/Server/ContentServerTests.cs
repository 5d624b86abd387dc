/*
 * Runs a real ContentServer over a folder the tests fill and talks to it over loopback HTTP. xUnit
 * builds the class anew for each test, so each has its own folder, server and request log, with a
 * 5000-byte archive already in place. Get fetches through BlockingHttpClient and returns status,
 * error and body together, but can ask only for a range from some byte to the end. Tests that need
 * another Range text or another method use WebRequest.
 */
using Reef.Net;
using Shoal.Server;

namespace Shoal.Tests.Server;

public sealed class ContentServerTests : IDisposable
{
    private readonly ServerFolder folder = new();
    private readonly ContentServer server;
    private readonly BlockingHttpClient client = new();
    private readonly byte[] archive = ServerFolder.Content(5000);

    public ContentServerTests()
    {
        folder.Write("steps/m1_1_2.zip", archive);
        folder.Write("steps/m1_1_2.txt", "size:5000\nmd5:0123456789abcdef0123456789ABCDEF\n");
        // The folder must exist by now, because the server's constructor throws on a missing root.
        // Files may still be added later.
        server = new ContentServer(new ContentServerOptions { Root = folder.Root });
        server.Start();
    }

    public void Dispose()
    {
        // The reverse of the order of use: the client goes first, then the server, and the folder
        // last, so that files are not removed under a running server.
        client.Dispose();
        server.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// The path is appended to BaseUrl without a leading slash. Error is null on success; for a 404
    /// it is the status line and the body stays empty. The response is already disposed when it is
    /// returned, and the tests read just its status and headers.
    /// </summary>
    private (BlockingHttpResponse Response, string? Error, byte[] Body) Get(string path, long? from = null)
    {
        var response = client.Send(new BlockingHttpRequest(server.BaseUrl + path) { RangeFrom = from });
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
    public void It_listens_on_loopback_on_a_free_port_and_serves_a_whole_file()
    {
        Assert.StartsWith("http://127.0.0.1:", server.BaseUrl);
        Assert.NotEqual(0, server.Port);

        var (response, error, body) = Get("steps/m1_1_2.zip");

        Assert.Null(error);
        Assert.Equal(200, response.StatusCode);
        Assert.Equal("bytes", response.Headers["Accept-Ranges"]);
        Assert.Equal(5000, response.ContentLength);
        Assert.Equal(archive, body);
        // Single also checks that the fetch took one request. The log keeps the path without a
        // leading slash, and null stands for no range.
        Assert.Equal(new ServedRequest("GET", "steps/m1_1_2.zip", null, 200), server.Requests.Single());
    }

    [Theory]
    [InlineData("bytes=1000-", 1000, 4999)]
    [InlineData("bytes=0-", 0, 4999)]
    [InlineData("bytes=10-19", 10, 19)]
    [InlineData("bytes=4990-9999", 4990, 4999)]
    [InlineData("bytes=-100", 4900, 4999)]
    [InlineData("bytes=4999-", 4999, 4999)]
    public void A_single_range_is_served_as_206_with_its_content_range(string range, int first, int last)
    {
        using var request = WebRequest.Get(server.BaseUrl + "steps/m1_1_2.zip");
        // Both ends of a range count as included. An end past the file is cut to the last byte, so
        // 4990-9999 becomes 4990-4999, and -100 means the last 100 bytes, which start at 5000 -
        // 100 = 4900.
        request.SetRequestHeader("Range", range);

        request.SendWebRequest().Wait(20_000);

        Assert.Equal(206, request.responseCode);
        Assert.Equal($"bytes {first}-{last}/5000", request.GetResponseHeader("Content-Range"));
        // C# ranges leave out their end, hence last + 1: for 10-19 the slice is archive[10..20],
        // ten bytes.
        Assert.Equal(archive[first..(last + 1)], request.downloadHandler!.data);
    }

    [Theory]
    [InlineData("bytes=5000-")]
    [InlineData("bytes=9000-9100")]
    public void A_range_past_the_end_is_416_naming_the_length(string range)
    {
        using var request = WebRequest.Get(server.BaseUrl + "steps/m1_1_2.zip");
        // The last byte is number 4999, so a start of 5000 is already one too far, although an end
        // past the file is accepted.
        request.SetRequestHeader("Range", range);

        request.SendWebRequest().Wait(20_000);

        Assert.Equal(416, request.responseCode);
        // With no range to name, the header carries a star and the full length, from which a
        // client can learn how much there is.
        Assert.Equal("bytes */5000", request.GetResponseHeader("Content-Range"));
        Assert.Equal(WebRequestResult.ProtocolError, request.result);
    }

    [Theory]
    [InlineData("bytes=0-1,5-6")]
    [InlineData("items=0-")]
    [InlineData("bytes=x-")]
    [InlineData("bytes=-5-10")]
    [InlineData("bytes=-x")]
    [InlineData("bytes=5-3")]
    public void An_unusable_range_header_gets_the_whole_file(string range)
    {
        using var request = WebRequest.Get(server.BaseUrl + "steps/m1_1_2.zip");
        // Several ranges, another unit, text that is not a number and an end before the start are
        // ignored as if no header had been sent: the answer is 200, neither 206 nor 416.
        request.SetRequestHeader("Range", range);

        request.SendWebRequest().Wait(20_000);

        Assert.Equal(200, request.responseCode);
        Assert.Equal(archive, request.downloadHandler!.data);
    }

    [Theory]
    [InlineData("steps/none.zip")]
    [InlineData("steps")]
    [InlineData("")]
    [InlineData("%2e%2e/etc/passwd")]
    [InlineData("steps/%2e%2e/%2e%2e/x")]
    [InlineData("steps%5cm1_1_2.zip")]
    [InlineData("steps//m1_1_2.zip")]
    public void Missing_files_folders_and_paths_that_try_to_leave_the_folder_are_404(string path)
    {
        // The rows are an absent file, a folder, the root itself, ".." written as %2e%2e, a
        // backslash written as %5c, and an empty path segment. They all get the same 404, so the
        // answer does not tell which case it was.
        var (response, error, body) = Get(path);

        Assert.Equal(404, response.StatusCode);
        Assert.Equal("HTTP/1.1 404 Not Found", error);
        Assert.Empty(body);
    }

    [Fact]
    public void Links_are_served_only_when_they_end_at_a_regular_file_inside_the_folder_with_that_files_length()
    {
        // A folder apart from the served one, with a random name so that runs do not collide.
        var outside = Path.Combine(Path.GetTempPath(), "shoal-outside-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(outside);
        try
        {
            File.WriteAllText(Path.Combine(outside, "secret.txt"), "not for the players");
            var big = ServerFolder.Content(50_000, seed: 3);
            folder.Write("real/big.bin", big);
            File.CreateSymbolicLink(Path.Combine(folder.Root, "out.txt"), Path.Combine(outside, "secret.txt"));
            Directory.CreateSymbolicLink(Path.Combine(folder.Root, "outdir"), outside);
            // The same target as out.txt but reached by a relative path, so refusing absolute
            // targets alone would not be enough.
            File.CreateSymbolicLink(Path.Combine(folder.Root, "escape.txt"), "../" + Path.GetFileName(outside) + "/secret.txt");
            File.CreateSymbolicLink(Path.Combine(folder.Root, "inside.bin"), "real/big.bin");
            Directory.CreateSymbolicLink(Path.Combine(folder.Root, "alias"), Path.Combine(folder.Root, "real"));
            File.CreateSymbolicLink(Path.Combine(folder.Root, "dangling.bin"), "real/none.bin");
            // A link to itself never ends at a file, and must give a 404 and not an endless
            // search.
            File.CreateSymbolicLink(Path.Combine(folder.Root, "loop.bin"), "loop.bin");
            // Has the same target as alias. Asked for by itself it is a folder and gets a 404,
            // while alias/big.bin passes through its link to a regular file and is served.
            Directory.CreateSymbolicLink(Path.Combine(folder.Root, "dirlink"), Path.Combine(folder.Root, "real"));

            foreach (var refused in new[] { "out.txt", "outdir/secret.txt", "escape.txt", "dangling.bin", "loop.bin", "dirlink" })
            {
                var (response, _, body) = Get(refused);
                Assert.True(response.StatusCode == 404, refused + " gave " + response.StatusCode);
                // The status alone would not show whether the text of the outside file leaked into
                // the body of the refusal.
                Assert.DoesNotContain("not for the players", System.Text.Encoding.UTF8.GetString(body));
            }
            foreach (var served in new[] { "inside.bin", "alias/big.bin" })
            {
                var (response, error, body) = Get(served);
                Assert.Null(error);
                // The length must be that of the file the link ends at. The link's own size would
                // be far smaller and would cut the body short.
                Assert.Equal(50_000, response.ContentLength);
                Assert.Equal(big, body);
            }
            // Ranges are also counted on the target file: from 49,990 of 50,000 leaves the last 10
            // bytes.
            var (ranged, _, part) = Get("inside.bin", from: 49_990);
            Assert.Equal(206, ranged.StatusCode);
            Assert.Equal(big[49_990..], part);
        }
        finally
        {
            // This folder is not under the served root, so disposing of that one would leave it
            // behind.
            Directory.Delete(outside, recursive: true);
        }
    }

    [Fact]
    public void A_path_with_an_encoded_nul_is_refused()
    {
        var (response, error, body) = Get("steps/m1_1_2.zip%00.txt");

        // Accepts any status from 400 to 404, so the test does not depend on whether the name is
        // refused as malformed or as not found. What matters is that the archive named before the
        // NUL is not sent.
        Assert.InRange(response.StatusCode, 400, 404);
        Assert.NotNull(error);
        Assert.Empty(body);
    }

    [Fact]
    public void Head_gives_the_length_and_post_is_refused()
    {
        using var head = WebRequest.Head(server.BaseUrl + "steps/m1_1_2.zip");
        using var post = WebRequest.Post(server.BaseUrl + "steps/m1_1_2.zip", "x");

        head.SendWebRequest().Wait(20_000);
        post.SendWebRequest().Wait(20_000);

        Assert.Equal(200, head.responseCode);
        // The header gives the size a GET would deliver, so a client can learn it without fetching
        // the body.
        Assert.Equal("5000", head.GetResponseHeader("Content-Length"));
        Assert.Equal(405, post.responseCode);
        // A 405 answer lists the methods that are accepted.
        Assert.Equal("GET, HEAD", post.GetResponseHeader("Allow"));
    }

    [Fact]
    public void A_file_added_while_running_is_served()
    {
        // The constructor has already started the server, so this passes only if files are looked
        // up per request and not listed once at the start.
        folder.Write("steps/late.zip", "late"u8.ToArray());

        var (_, error, body) = Get("steps/late.zip");

        Assert.Null(error);
        Assert.Equal("late"u8.ToArray(), body);
    }

    /// <summary>
    /// The parent folder exists and "nope" does not, so the exception comes from the missing root
    /// itself, before Start is called.
    /// </summary>
    [Fact]
    public void A_missing_folder_is_refused_at_construction() =>
        Assert.Throws<DirectoryNotFoundException>(() => new ContentServer(new ContentServerOptions { Root = Path.Combine(folder.Root, "nope") }));
}
