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

    [Fact]
    public void The_updater_takes_a_newer_module_from_the_server_before_the_game_starts()
    {
        // Version 1.0 ships with the player; 1.1 changes the framework's entry module.
        CopyTree(BuiltContent.ContentFolder(), Folder("content-1.0"));
        new ContentBuilder(new BuildOptions(Folder("content-1.0"), Folder("build-1.0"))).Build();
        CopyTree(Folder("content-1.0"), Folder("content-1.1"));
        var manifest = Path.Combine(Folder("content-1.1"), "brelk", "module.json");
        File.WriteAllText(manifest, File.ReadAllText(manifest).Replace("\"version\": \"1.0\"", "\"version\": \"1.1\""));
        var entry = Path.Combine(Folder("content-1.1"), "brelk", "main.lua");
        File.WriteAllText(entry, File.ReadAllText(entry).Replace(
            "function main(param)\n", "function main(param)\n    Debug.Log(\"[brelk] content 1.1\")\n"));
        new ContentBuilder(new BuildOptions(Folder("content-1.1"), Folder("build-1.1"))
        {
            PreviousFolder = Folder("build-1.0"),
            ServerFolder = Folder("server"),
        }).Build();
        Assert.NotEmpty(Directory.GetFiles(Folder("server"), "brelk_*"));

        using var server = new ContentServer(new ContentServerOptions { Root = Folder("server") });
        server.Start();
        using var log = new FrameLog();
        var data = Folder("data");
        HostRun.Start(Folder("build-1.0"), data,
            HostRun.AppConfig("{\"server\":\"" + server.BaseUrl + "\",\"modules\":{\"brelk\":\"1.1\",\"updater\":\"1.0\"}}"));

        HostRun.FramesUntil(log, "[brelk] 4 sprites shown");

        Assert.True(log.FrameOf("[updater] update installed") < log.FrameOf("[brelk] content 1.1"), log.Dump());
        Assert.Equal(Tree(Path.Combine(Folder("build-1.1"), "StreamingAssets", "src", "brelk")), Tree(Path.Combine(data, "src", "brelk")));
        Assert.Contains(server.Requests, r => r.Path.EndsWith(".zip", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Problems(), e => e.Level >= Reef.Core.LogLevel.Error);
    }
}
