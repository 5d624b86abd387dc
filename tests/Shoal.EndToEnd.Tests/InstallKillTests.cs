/*
 * Kills a player during a content install and checks how the next starts recover. The constructor
 * prepares a 1.0 build and a 1.1 step archive under one temp folder, and records both versions as
 * maps from path to MD5. The test gives each kill point a data folder of its own, polls marker
 * files in that folder's cache to time the kill, then runs an offline and an online player on the
 * same folder, in that order. After each of those two it compares the live tree with the maps and
 * reads the played version from player.log. The verdicts are asserted once the parallel runs have
 * finished.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Shoal.Build;
using Shoal.Build.Update;
using Shoal.Server;
using Xunit.Abstractions;

namespace Shoal.EndToEnd.Tests;

/// <summary>
/// The player as a child process takes an update step of 600 changed files and is killed at points spread over the
/// whole install: before it begins, at many counts of files moved, and after the moves. After every kill the next
/// start without a server must run one whole version, the old or the new, and the next start against the server
/// must end at the new one.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class InstallKillTests : IDisposable
{
    private const int ExtraFiles = 600;
    /// <summary>
    /// Names the step archive in the server folder and in each cache, and also the cache folder
    /// whose .extracted marker is polled, so all three must agree.
    /// </summary>
    private const string Step = "brelk_1_1";

    private readonly ITestOutputHelper output;
    private readonly string root = Path.Combine(Path.GetTempPath(), "shoal-kill-" + Guid.NewGuid().ToString("N"));
    private readonly string build;
    private readonly string serverFolder;
    private readonly Dictionary<string, string> oldTree;
    private readonly Dictionary<string, string> newTree;

    public InstallKillTests(BuiltContent content, ITestOutputHelper output)
    {
        this.output = output;
        // The build is a private copy because the constructor adds files to it and rewrites its
        // file list; the fixture's content is shared with other tests and must stay as built.
        build = Path.Combine(root, "build-1.0");
        serverFolder = Path.Combine(root, "server");
        CopyTree(content.StreamingAssets, Path.Combine(build, "StreamingAssets"));
        CopyTree(content.InternalRes, Path.Combine(build, "InternalRes"));
        var shipped = Path.Combine(build, "StreamingAssets", "src");

        // Version 1.0 ships 600 extra files in the game module; 1.1 changes every one of them.
        var listPath = Path.Combine(shipped, "brelk", FileList.FileName);
        var list10 = FileList.Parse("brelk", File.ReadAllText(listPath), listPath);
        var list11 = new FileList("brelk", new ModuleVersion(1, 1));
        // The 1.1 list starts with the fingerprints of 1.0, so files outside the extra set count
        // as unchanged and need no place in the archive.
        foreach (var (path, fingerprint) in list10.Files)
            list11.Add(path, fingerprint);
        var staged = Path.Combine(root, "staged-1.1");
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        var old = new FileList("brelk", list10.Version);
        foreach (var (path, fingerprint) in list10.Files)
            old.Add(path, fingerprint);
        for (var i = 0; i < ExtraFiles; i++)
        {
            // Ten folders of 60 files each: i = 427 gives extra/7/f427.bytes. The path has no
            // module prefix, since archive entries are relative to the module while file list
            // entries start with brelk/.
            var relative = "extra/" + (i % 10) + "/f" + i.ToString("D3", System.Globalization.CultureInfo.InvariantCulture) + ".bytes";
            old.Add("brelk/" + relative, Md5(Write(Path.Combine(shipped, "brelk", relative), Bytes(i, 1))));
            list11.Add("brelk/" + relative, Md5(Write(Path.Combine(staged, relative), Bytes(i, 2))));
            entries[relative] = Path.Combine(staged, relative);
        }
        // The shipped list must be replaced before the old tree is hashed below, because the list
        // is itself one of the hashed files.
        File.WriteAllText(listPath, old.ToText());
        Write(Path.Combine(staged, FileList.FileName), Encoding.UTF8.GetBytes(list11.ToText()));
        // The step carries its own file list too, so a finished update also replaces the list in
        // the live module.
        entries[FileList.FileName] = Path.Combine(staged, FileList.FileName);
        StepArchive.Write(serverFolder, Step, entries);

        oldTree = Tree(shipped, module => true);
        // The new tree is the old one with the archive's entries laid over it: the 600 extra files
        // and the file list change, and the rest keep their hashes.
        newTree = new Dictionary<string, string>(oldTree);
        foreach (var (relative, source) in entries)
            newTree["brelk/" + relative] = Md5(File.ReadAllBytes(source));
    }

    public void Dispose()
    {
        // A folder that can't be deleted because of an I/O error is left behind rather than
        // failing the test.
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Content is repeatable and differs by version through the seed, while the length depends on
    /// the index alone. Index 3 gives seeds 22 and 23, both 1503 bytes long, so a file's size never
    /// tells the versions apart and only its hash does.
    /// </summary>
    private static byte[] Bytes(int index, int version) =>
        new Random(index * 7 + version).GetItems<byte>(Enumerable.Range(0, 256).Select(b => (byte)b).ToArray(), 1500 + index % 200);

    /// <summary>
    /// Returns the bytes it was given so that a caller can hash exactly what was written in the
    /// same expression.
    /// </summary>
    private static byte[] Write(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return bytes;
    }

    private static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    /// <summary>
    /// The filter sees the path relative to the source folder, with the platform's own separators;
    /// null takes every file.
    /// </summary>
    private static void CopyTree(string from, string to, Func<string, bool>? take = null)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(from, file);
            if (take is not null && !take(relative))
                continue;
            var target = Path.Combine(to, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    /// <summary>Every file of the modules below <paramref name="folder"/> (files at its top, such as dirs.txt, left out) -> MD5.</summary>
    private static Dictionary<string, string> Tree(string folder, Func<string, bool> module) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/'))
            .Where(r => r.Contains('/') && module(r[..r.IndexOf('/')]))
            .ToDictionary(r => r, r => Md5(File.ReadAllBytes(Path.Combine(folder, r))), StringComparer.Ordinal);

    /// <summary>A data folder as a first start leaves it: the shipped modules live, and the step archive already fetched.</summary>
    private string NewDataFolder(string name)
    {
        var data = Path.Combine(root, name);
        // The filter drops files at the top of src, which Tree ignores as well. The name must be
        // new for each call, as the archive copy below does not overwrite.
        CopyTree(Path.Combine(build, "StreamingAssets", "src"), Path.Combine(data, "src"), r => r.Contains(Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.Combine(data, "cache"));
        File.Copy(Path.Combine(serverFolder, Step + StepArchive.ArchiveExtension), Path.Combine(data, "cache", Step + StepArchive.ArchiveExtension));
        return data;
    }

    private enum Point
    {
        Unpacked,
        Moving,
        Committed,
    }

    /// <summary>
    /// Moved is the least number of files set aside before the kill, and is read for Moving alone.
    /// </summary>
    private sealed record KillPoint(Point Point, int Moved = 0);

    /// <summary>
    /// Measures progress by the files in install.backup. The player changes that folder while it is
    /// being listed, so an I/O error counts as 0 and the polling loop simply asks again.
    /// </summary>
    private static int FilesAside(string cache)
    {
        try
        {
            var aside = Path.Combine(cache, "install.backup");
            return Directory.Exists(aside) ? Directory.EnumerateFiles(aside, "*", SearchOption.AllDirectories).Count() : 0;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    private static bool Reached(KillPoint point, string cache) => point.Point switch
    {
        Point.Unpacked => File.Exists(Path.Combine(cache, Step, ".extracted")),
        Point.Moving => File.Exists(Path.Combine(cache, "install.journal")) && FilesAside(cache) >= point.Moved,
        _ => File.Exists(Path.Combine(cache, "install.committed")),
    };

    /// <summary>Where the install stood when the process died, read from the disk it left.</summary>
    private static string Landing(string cache)
    {
        // The committed marker is tested first because it outranks the journal: if both files are
        // there, the moves are over.
        if (File.Exists(Path.Combine(cache, "install.committed")))
            return "committed";
        if (File.Exists(Path.Combine(cache, "install.journal")))
            return "moving " + FilesAside(cache);
        return Directory.Exists(cache) ? "before the journal" : "installed";
    }

    private static string Version(string data)
    {
        var log = File.ReadAllText(Path.Combine(data, "player.log"));
        const string marker = "[brelk] content version ";
        // The last marker is taken, so if the log holds several starts the newest one decides.
        // Trim removes a carriage return left by the split at the line feed.
        var at = log.LastIndexOf(marker, StringComparison.Ordinal);
        Assert.True(at >= 0, "the game never started:" + Environment.NewLine + log);
        return log[(at + marker.Length)..].Split('\n')[0].Trim();
    }

    [Fact]
    public void A_player_killed_anywhere_in_a_large_install_starts_offline_on_one_whole_version_and_then_updates()
    {
        using var server = new ContentServer(new ContentServerOptions { Root = serverFolder });
        server.Start();
        var online = HostRun.AppConfig("{\"server\":\"" + server.BaseUrl + "\",\"modules\":{\"brelk\":\"1.1\"}}");
        var offline = HostRun.AppConfig("{\"server\":\"\"}");
        // Ten points in all. The integer division spreads the eight moving ones over the install:
        // 0, 85, 171, 256, 342, 427, 513 and 599 files.
        KillPoint[] points =
        [
            new(Point.Unpacked),
            .. Enumerable.Range(0, 8).Select(i => new KillPoint(Point.Moving, i * (ExtraFiles - 1) / 7)),
            new(Point.Committed),
        ];
        // Filled from several threads at once, hence the concurrent dictionary; the key is the
        // index of the kill point.
        var results = new ConcurrentDictionary<int, (string Landing, string Whole, string Offline, string Online, bool NewAfter)>();

        // Each data folder goes through its kill, an offline start and a start against the server; the folders run side by side.
        Parallel.For(0, points.Length, new ParallelOptions { MaxDegreeOfParallelism = points.Length }, i =>
        {
            var data = NewDataFolder("data-" + i);
            var cache = Path.Combine(data, "cache");
            string landing;
            using (var player = PlayerProcess.Start(build, data, 1200, online))
            {
                var clock = Stopwatch.StartNew();
                // The loop also ends when the player exits by itself or after 60 seconds, so a
                // missed point does not hang the test; the landing then shows where it really
                // stood.
                while (!Reached(points[i], cache) && !player.HasExited && clock.Elapsed < TimeSpan.FromSeconds(60))
                {
                    // Once unpacking is done the moves pass quickly, so the loop polls without
                    // sleeping; before that it sleeps to leave the processor to the players
                    // running alongside.
                    if (File.Exists(Path.Combine(cache, "install.journal")) || File.Exists(Path.Combine(cache, Step, ".extracted")))
                        Thread.Yield();
                    else
                        Thread.Sleep(2);
                }
                player.KillNow();
                // Read after the kill, because the player keeps working between the last poll and
                // its death: a kill aimed at 85 files may land on a higher count.
                landing = Landing(cache);
            }

            // The next start has no server: it must play one whole version, and say which.
            using (var player = PlayerProcess.Start(build, data, 30, offline))
            {
                player.WaitForExit();
                Assert.True(player.ExitCode == 0, player.Output);
            }
            var live = Tree(Path.Combine(data, "src"), _ => true);
            // Equal counts and no path and hash pair outside the expected map mean the trees are
            // identical. A missing or extra file shows in the count, a file of the other version
            // in Except, and either makes the tree mixed.
            var whole = live.Count == newTree.Count && !live.Except(newTree).Any() ? "1.1"
                : live.Count == oldTree.Count && !live.Except(oldTree).Any() ? "1.0"
                : "mixed";
            var ranOffline = Version(data);

            // And the start after that, against the server, ends at the new version.
            using (var player = PlayerProcess.Start(build, data, 200, online))
            {
                player.WaitForExit();
                Assert.True(player.ExitCode == 0, player.Output);
            }
            var after = Tree(Path.Combine(data, "src"), _ => true);
            results[i] = (landing, whole, ranOffline, Version(data), after.Count == newTree.Count && !after.Except(newTree).Any());
        });

        // Every outcome is printed in point order before the first assert, so a failure still
        // shows the whole table.
        foreach (var (i, r) in results.OrderBy(r => r.Key))
            output.WriteLine(points[i] + " -> " + r);
        foreach (var (i, r) in results)
        {
            // Either version is accepted here, but the tree on disk and the version the game
            // reported must agree; a mixed tree can match neither.
            Assert.True(r.Whole == r.Offline, points[i] + " (" + r.Landing + "): the live tree is " + r.Whole + " and the offline start ran " + r.Offline);
            Assert.True(r.Online == "1.1" && r.NewAfter, points[i] + " (" + r.Landing + "): the start against the server ran " + r.Online + (r.NewAfter ? "" : " on another tree"));
        }
        // The points really fell inside the move window, not only at its edges.
        Assert.True(results.Values.Count(r => r.Landing.StartsWith("moving ", StringComparison.Ordinal) && r.Landing != "moving 0" && r.Landing != "moving " + ExtraFiles) >= 3,
            string.Join(Environment.NewLine, results.Values.Select(r => r.Landing)));
    }
}
