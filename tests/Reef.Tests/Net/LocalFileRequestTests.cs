using Reef.Net;

namespace Reef.Tests.Net;

public sealed class LocalFileRequestTests : IDisposable
{
    private const int WaitMs = 20_000;
    private readonly string root = Path.Combine(Path.GetTempPath(), "reef-local-" + Guid.NewGuid().ToString("N"));

    public LocalFileRequestTests() => Directory.CreateDirectory(root);

    public void Dispose() => Directory.Delete(root, recursive: true);

    public static TheoryData<string> Forms => new() { "bare", "file://", "file:// relative" };

    private string Address(string form, string path) => form switch
    {
        "bare" => path,
        "file://" => "file://" + path,
        _ => "file://" + Path.GetRelativePath(Environment.CurrentDirectory, path),
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void A_local_file_is_read_through_every_address_form(string form)
    {
        var path = Path.Combine(root, "httpcache", "list.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "a.bundle\nb.bundle\n");
        using var request = WebRequest.Get(Address(form, path));

        request.SendWebRequest().Wait(WaitMs);

        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Equal("a.bundle\nb.bundle\n", request.downloadHandler!.text);
        Assert.Equal(1f, request.downloadProgress);
    }

    [Fact]
    public void A_path_with_a_space_is_read_as_written_and_escaped()
    {
        var path = Path.Combine(root, "with space.txt");
        File.WriteAllText(path, "ok");
        using var plain = WebRequest.Get("file://" + path);
        using var escaped = WebRequest.Get("file://" + path.Replace(" ", "%20"));

        plain.SendWebRequest().Wait(WaitMs);
        escaped.SendWebRequest().Wait(WaitMs);

        Assert.Equal("ok", plain.downloadHandler!.text);
        Assert.Equal("ok", escaped.downloadHandler!.text);
    }

    [Theory]
    [MemberData(nameof(Forms))]
    public void A_missing_local_file_is_a_connection_error_naming_the_path(string form)
    {
        var path = Path.Combine(root, "nothing.txt");
        using var request = WebRequest.Get(Address(form, path));

        request.SendWebRequest().Wait(WaitMs);

        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Contains("nothing.txt", request.error);
        // A failed request still has a data array, empty rather than null.
        Assert.Empty(request.downloadHandler!.data!);
    }

    [Fact]
    public void A_local_source_can_be_copied_to_a_file_and_appended_from_its_length()
    {
        var source = Path.Combine(root, "source.bin");
        // The cast wraps, so the values repeat every 256 bytes. Byte 2500 is 196, and an append
        // that starts at a slightly wrong offset shows up as a mismatch.
        var content = Enumerable.Range(0, 10_000).Select(i => (byte)i).ToArray();
        File.WriteAllBytes(source, content);
        // Nothing here creates the "out" directory, so the copy succeeds only if the request makes
        // it.
        var copy = Path.Combine(root, "out", "copy.bin");
        var partial = Path.Combine(root, "partial.bin");
        File.WriteAllBytes(partial, content[..2500]);

        using var copying = WebRequest.GetFile(source, copy);
        using var appending = WebRequest.GetAppend("file://" + source, partial);
        copying.SendWebRequest().Wait(WaitMs);
        appending.SendWebRequest().Wait(WaitMs);

        Assert.Equal(content, File.ReadAllBytes(copy));
        // No HTTP is involved, yet the status is that of a partial answer: 2500 bytes stay and the
        // remaining 7500 are added.
        Assert.Equal(206, appending.responseCode);
        Assert.Equal(content, File.ReadAllBytes(partial));
    }
}
