using Shoal.Build;
using Shoal.Server;

namespace Shoal.EndToEnd.Tests;

/// <summary>
/// A player that shipped version 1.0 of the game module starts against a content server on 127.0.0.1 that
/// offers 1.1: the updater downloads, verifies and installs the step before the game starts, and the game runs
/// the new code.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class UpdateRunTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "shoal-update-run-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        HostRun.Reset();
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private string Folder(string name) => Path.Combine(root, name);

    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private static Dictionary<string, string> Tree(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(folder, f).Replace('\\', '/'), f => Convert.ToHexString(File.ReadAllBytes(f)));

    /// <summary>Builds 1.0 and 1.1 of the sample content, 1.1 bringing a fish and a curve and changing the framework's entry module; returns the server folder.</summary>
    private string BuildSteps()
    {
        CopyTree(BuiltContent.ContentFolder(), Folder("content-1.0"));
        new ContentBuilder(new BuildOptions(Folder("content-1.0"), Folder("build-1.0"))).Build();
        CopyTree(Folder("content-1.0"), Folder("content-1.1"));
        // The update the README walks through: the files of content-updates/1.1 laid over a copy of the content.
        foreach (var file in Directory.EnumerateFiles(BuiltContent.UpdateFolder("1.1"), "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(Folder("content-1.1"), Path.GetRelativePath(BuiltContent.UpdateFolder("1.1"), file)), overwrite: true);
        var entry = Path.Combine(Folder("content-1.1"), "brelk", "main.lua");
        File.WriteAllText(entry, File.ReadAllText(entry).Replace(
            "function main(param)\n", "function main(param)\n    Debug.Log(\"[brelk] content 1.1\")\n"));
        new ContentBuilder(new BuildOptions(Folder("content-1.1"), Folder("build-1.1"))
        {
            PreviousFolder = Folder("build-1.0"),
            ServerFolder = Folder("server"),
        }).Build();
        Assert.NotEmpty(Directory.GetFiles(Folder("server"), "brelk_*"));
        return Folder("server");
    }

    /// <summary>
    /// Starts the 1.0 player against <paramref name="baseUrl"/>, with the first <paramref name="kept"/> bytes of the
    /// step archive already in the cache as an earlier, broken-off run left them, and checks the game runs 1.1.
    /// </summary>
    private void UpdateFrom(string baseUrl, long kept)
    {
        var data = Folder("data");
        var archive = File.ReadAllBytes(Path.Combine(Folder("server"), "brelk_1_1.zip"));
        Assert.InRange(kept, 0, archive.Length - 1);
        if (kept > 0)
        {
            Directory.CreateDirectory(Path.Combine(data, "cache"));
            File.WriteAllBytes(Path.Combine(data, "cache", "brelk_1_1.zip"), archive[..(int)kept]);
        }
        using var log = new FrameLog();
        HostRun.Start(Folder("build-1.0"), data,
            HostRun.AppConfig("{\"server\":\"" + baseUrl + "\",\"modules\":{\"brelk\":\"1.1\",\"updater\":\"1.0\"}}"));

        HostRun.FramesUntil(log, "[brelk] lobby with 3 fish");

        Assert.True(log.FrameOf("[updater] update installed") < log.FrameOf("[brelk] content 1.1"), log.Dump());
        Assert.True(log.FrameOf("[brelk] content version 1.1") >= 0, log.Dump());
        Assert.True(log.FrameOf("[brelk] 6 kinds of fish on 5 curves") >= 0, log.Dump());
        // The new fish comes along the new curve in the round.
        SampleRound.Press(Reef.Core.KeyCode.Return);
        HostRun.FramesUntil(log, "[brelk] Crimson #4 enters along zigzag.json");
        Assert.Equal(Tree(Path.Combine(Folder("build-1.1"), "StreamingAssets", "src", "brelk")), Tree(Path.Combine(data, "src", "brelk")));
        if (kept > 0)
            Assert.True(log.FrameOf("download " + baseUrl + "brelk_1_1.zip from range:" + kept) >= 0, log.Dump());
        Assert.DoesNotContain(log.Problems(), e => e.Level >= Reef.Core.LogLevel.Error);
    }

    [Fact]
    public void The_updater_takes_a_newer_module_from_the_server_before_the_game_starts()
    {
        var served = BuildSteps();
        using var server = new ContentServer(new ContentServerOptions { Root = served });
        server.Start();

        UpdateFrom(server.BaseUrl, kept: 0);

        Assert.Contains(server.Requests, r => r.Path == "brelk_1_1.zip" && r.Range is null && r.Status == 200);
    }

    [Fact]
    public void The_updater_resumes_a_broken_off_download_from_shoal_serve()
    {
        var served = BuildSteps();
        using var server = new ContentServer(new ContentServerOptions { Root = served });
        server.Start();
        var kept = new FileInfo(Path.Combine(served, "brelk_1_1.zip")).Length / 2;

        UpdateFrom(server.BaseUrl, kept);

        Assert.Contains(server.Requests, r => r.Path == "brelk_1_1.zip" && r.Range == "bytes=" + kept + "-" && r.Status == 206);
    }

    [NginxFact]
    public void The_update_folder_is_plain_static_files_that_nginx_serves_with_resume()
    {
        var served = BuildSteps();
        using var nginx = new NginxServer(served);
        var kept = new FileInfo(Path.Combine(served, "brelk_1_1.zip")).Length / 2;

        UpdateFrom(nginx.BaseUrl, kept);

        Assert.Contains(nginx.AccessLog, l => l.Contains("\"GET /brelk_1_1.txt HTTP/1.1\" 200", StringComparison.Ordinal));
        Assert.Contains(nginx.AccessLog, l => l.Contains("\"GET /brelk_1_1.zip HTTP/1.1\" 206", StringComparison.Ordinal));
    }
}
