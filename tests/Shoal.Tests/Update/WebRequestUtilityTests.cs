using System.Text;
using Reef.Core;
using Shoal.Server;

namespace Shoal.Tests.Update;

[Collection(EngineCollection.Name)]
public sealed class WebRequestUtilityTests : IDisposable
{
    private readonly UpdateWorld world = new();

    public void Dispose() => world.Dispose();

    private string Serve(string relative, byte[] bytes)
    {
        var path = world.ServerRoot + "/" + relative;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return world.Server.BaseUrl + relative;
    }

    private static byte[] Content(int length, int seed = 3) => Enumerable.Range(0, length).Select(i => (byte)(i * 7 + seed)).ToArray();

    [Theory]
    [InlineData("/sdcard/a.txt", "file:///sdcard/a.txt")]
    [InlineData("relative/a.txt", "file://relative/a.txt")]
    [InlineData("/data/httpcache/a.txt", "/data/httpcache/a.txt")]
    [InlineData("file:///x/a.txt", "file:///x/a.txt")]
    [InlineData("jar:file:///app.apk!/assets/a.txt", "jar:file:///app.apk!/assets/a.txt")]
    [InlineData("https://cdn.test/a.txt", "https://cdn.test/a.txt")]
    [InlineData("HTTPS://cdn.test/a.txt", "file://HTTPS://cdn.test/a.txt")]
    public void Local_paths_get_the_file_prefix_unless_they_hold_a_scheme_text(string url, string expected)
    {
        Assert.Equal(expected, WebRequestUtility.Prefix(url));
    }

    [Fact]
    public void Blocking_reads_of_local_files_hand_back_bytes_or_the_error()
    {
        var file = world.Root + "/plain.txt";
        File.WriteAllText(file, "héllo");

        var (error, bytes) = WebRequestUtility.GetBytes(file);
        var (textError, text) = WebRequestUtility.GetSync(file);
        var (missingError, missingText) = WebRequestUtility.GetSync(world.Root + "/missing.txt");
        var (missingBytesError, missingBytes) = WebRequestUtility.GetBytes(world.Root + "/missing.txt");

        Assert.Null(error);
        Assert.Equal("héllo"u8.ToArray(), bytes);
        Assert.Null(textError);
        Assert.Equal("héllo", text);
        Assert.False(string.IsNullOrEmpty(missingError));
        Assert.Equal("", missingText);
        Assert.False(string.IsNullOrEmpty(missingBytesError));
        Assert.Null(missingBytes);
    }

    [Fact]
    public void An_empty_body_is_an_error_naming_the_url_after_prefixing()
    {
        var file = world.Root + "/empty.txt";
        File.WriteAllBytes(file, []);
        var url = Serve("empty.bin", []);

        Assert.Equal(("req " + file + " ret empty!!!", (byte[]?)null), WebRequestUtility.GetBytes(file));
        Assert.Equal(("req file://" + file + " ret empty!!!", ""), WebRequestUtility.GetSync(file));
        Assert.Equal(("req " + url + " ret empty!!!", (byte[]?)null), WebRequestUtility.GetBytes(url));
    }

    [Fact]
    public void The_started_text_get_calls_back_once_in_a_later_frame()
    {
        var url = Serve("a.txt", Encoding.UTF8.GetBytes("over http"));
        var calls = new List<(string?, string)>();

        WebRequestUtility.Get(url, (e, t) => calls.Add((e, t)));
        WebRequestUtility.Get(world.Server.BaseUrl + "nothing.txt", (e, t) => calls.Add((e, t)));
        Assert.Empty(calls);
        world.StepUntilTransfer(() => calls.Count == 2);
        world.Step(3);

        Assert.Contains((null, "over http"), calls);
        Assert.Contains(calls, c => c.Item1 is not null && c.Item1.Contains("404", StringComparison.Ordinal) && c.Item2 == "");
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void A_started_form_without_a_host_reports_the_missing_host()
    {
        EnvHelper.MainBehaviour = null;
        string? error = null;
        using var cap = new LogCapture();

        WebRequestUtility.Get("/any", (e, _) => error = e);
        var handle = WebRequestUtility.DownloadFileAsync("/any", world.Root + "/x", null);

        Assert.Equal("EnvHelper.MainBehaviour is not set", error);
        Assert.Null(handle);
        Assert.NotEmpty(cap.Messages(LogLevel.Error));
    }

    [Fact]
    public void DownloadFile_makes_the_folder_and_replaces_the_file_only_when_the_body_arrived_whole()
    {
        var body = Content(200_000);
        var url = Serve("steps/big.bin", body);
        var destination = world.Persistent + "/deep/er/big.bin";

        Assert.Null(WebRequestUtility.DownloadFile(url, destination));
        Assert.Equal(body, File.ReadAllBytes(destination));

        File.WriteAllText(destination, "previous");
        world.Server.Faults.Add(FaultRule.CutAfter("steps/big.bin", 50_000));
        var cut = WebRequestUtility.DownloadFile(url, destination);
        var missing = WebRequestUtility.DownloadSync(world.Server.BaseUrl + "none.bin", destination);

        Assert.False(string.IsNullOrEmpty(cut));
        Assert.False(string.IsNullOrEmpty(missing));
        Assert.Equal("previous", File.ReadAllText(destination));
        Assert.Equal(["big.bin"], Directory.GetFiles(Path.GetDirectoryName(destination)!).Select(Path.GetFileName));
    }

    [Fact]
    public void The_download_routine_reports_progress_each_frame_until_it_calls_back_once()
    {
        var body = Content(60_000);
        var url = Serve("slow.bin", body);
        world.Server.Faults.Add(FaultRule.Trickle("slow.bin", 200_000));
        var progress = new List<(ulong Bytes, float Fraction)>();
        var results = new List<string?>();
        var destination = world.Persistent + "/slow.bin";

        var handle = WebRequestUtility.DownloadFileAsync(url, destination, results.Add, (b, f) => progress.Add((b, f)));
        world.StepUntilTransfer(() => handle!.isDone);

        Assert.Equal([null], results);
        Assert.Equal(body, File.ReadAllBytes(destination));
        Assert.True(progress.Count >= 2);
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.First.Bytes <= p.Second.Bytes));
        Assert.Contains(progress, p => p.Bytes > 0 && p.Bytes < (ulong)body.Length && p.Fraction is > 0f and < 1f);
    }

    [Fact]
    public void WaitDownload_logs_its_line_and_makes_every_missing_folder_level()
    {
        var url = Serve("w.txt", Encoding.UTF8.GetBytes("w"));
        var destination = world.Persistent + "/a/b/c/w.txt";
        using var cap = new LogCapture();

        Assert.Null(WebRequestUtility.DownloadSync(url, destination));

        Assert.Equal("w", File.ReadAllText(destination));
        Assert.Contains("WaitDownload:" + url + " to:" + destination, cap.Messages(LogLevel.Info));
    }

    private string? Append(string url, string destination)
    {
        string? result = "not called";
        var routine = WebRequestUtility.DownloadFileAppend(url, destination, e => result = e);
        world.Host.StartCoroutine(routine);
        world.StepUntilTransfer(() => result != "not called");
        return result;
    }

    [Fact]
    public void Append_creates_a_missing_file_and_continues_an_existing_one_from_its_length()
    {
        var body = Content(5000);
        var url = Serve("part.bin", body);
        var fresh = world.Persistent + "/new/part.bin";
        var partial = world.Persistent + "/part.bin";
        File.WriteAllBytes(partial, body[..1000]);

        Assert.Null(Append(url, fresh));
        Assert.Null(Append(url, partial));

        Assert.Equal(body, File.ReadAllBytes(fresh));
        Assert.Equal(body, File.ReadAllBytes(partial));
        Assert.Equal(["bytes=0-", "bytes=1000-"], world.Server.Requests.Select(r => r.Range));
    }

    [Fact]
    public void Append_rewrites_the_file_when_the_server_ignores_the_range()
    {
        var body = Content(5000);
        var url = Serve("part.bin", body);
        var partial = world.Persistent + "/part.bin";
        File.WriteAllBytes(partial, body[..1000]);
        world.Server.Faults.Add(FaultRule.IgnoreRange("part.bin"));

        Assert.Null(Append(url, partial));

        Assert.Equal(body, File.ReadAllBytes(partial));
    }

    [Fact]
    public void Append_refuses_a_range_answer_that_starts_elsewhere_and_leaves_the_file()
    {
        var body = Content(5000);
        var url = Serve("part.bin", body);
        var partial = world.Persistent + "/part.bin";
        File.WriteAllBytes(partial, body[..1000]);
        world.Server.Faults.Add(FaultRule.EarlyRange("part.bin", 10));

        var error = Append(url, partial);

        Assert.False(string.IsNullOrEmpty(error));
        Assert.Equal(body[..1000], File.ReadAllBytes(partial));
    }

    [Fact]
    public void Append_to_a_complete_file_succeeds_without_writing()
    {
        var body = Content(3000);
        var url = Serve("whole.bin", body);
        var whole = world.Persistent + "/whole.bin";
        File.WriteAllBytes(whole, body);

        Assert.Null(Append(url, whole));
        Assert.Equal(body, File.ReadAllBytes(whole));

        var error = Append(world.Server.BaseUrl + "gone.bin", whole);
        Assert.Contains("404", error);
        Assert.Equal(body, File.ReadAllBytes(whole));
    }
}
