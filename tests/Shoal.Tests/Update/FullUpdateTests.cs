/*
 * Runs the whole update, from shipped content to the server's versions, and checks the files on
 * disk after success, faults, a failed install and a simulated process death. The constructor
 * publishes three steps: main 1.0 to 1.1, 1.1 to 1.2, and ui 2.0 to 3.0. Run executes
 * UpdaterSequence, which returns null or a message that starts with the failed stage, and
 * snapshots of the live folder are compared with OldTree or NewTree. The journal in the cache
 * folder links the install to RecoverInstall, which must run before content is read. The last test
 * calls the stages directly to pin their order and callback timing.
 */
using Reef.Core;
using Shoal.Server;

namespace Shoal.Tests.Update;

[Collection(EngineCollection.Name)]
public sealed class FullUpdateTests : IDisposable
{
    /// <summary>
    /// Random bytes hardly compress, so the step that replaces big.bin stays well above the 100,000
    /// bytes at which the cut faults break off.
    /// </summary>
    private static readonly byte[] Big1 = new Random(1).GetItems<byte>(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), 300_000);
    private static readonly byte[] Big2 = new Random(2).GetItems<byte>(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), 300_000);

    /// <summary>
    /// The three versions of main cover each kind of change: a.lua.bytes changes twice, b.lua.bytes
    /// stays, gone.bin disappears and added.bin arrives in 1.1, and big.bin changes in 1.2 only.
    /// </summary>
    private static readonly ModuleTree Main10 = Tree("main", 1, 0, ("lua/a.lua.bytes", "a1"u8.ToArray()), ("lua/b.lua.bytes", "b1"u8.ToArray()), ("res/big.bin", Big1), ("res/gone.bin", "g"u8.ToArray()));
    private static readonly ModuleTree Main11 = Tree("main", 1, 1, ("lua/a.lua.bytes", "a2"u8.ToArray()), ("lua/b.lua.bytes", "b1"u8.ToArray()), ("res/big.bin", Big1), ("res/added.bin", "new"u8.ToArray()));
    private static readonly ModuleTree Main12 = Tree("main", 1, 2, ("lua/a.lua.bytes", "a3"u8.ToArray()), ("lua/b.lua.bytes", "b1"u8.ToArray()), ("res/big.bin", Big2), ("res/added.bin", "new"u8.ToArray()));
    private static readonly ModuleTree Ui20 = Tree("ui", 2, 0, ("x.png", "x"u8.ToArray()), ("y/z.bytes", "z"u8.ToArray()));
    private static readonly ModuleTree Ui30 = Tree("ui", 3, 0, ("x.png", "x3"u8.ToArray()), ("w.bytes", "w"u8.ToArray()));

    private static readonly (string, int, int)[] ServerVersions = [("main", 1, 2), ("ui", 3, 0)];

    private readonly UpdateWorld world = new();

    public FullUpdateTests()
    {
        ContentFixtures.WriteShipped(world.Shipped, Main10, Ui20);
        // Each step is packed from two neighbouring versions, so main needs both of its archives,
        // applied in order, to get from 1.0 to 1.2.
        ContentFixtures.WriteStep(world.ServerRoot, Main10, Main11);
        ContentFixtures.WriteStep(world.ServerRoot, Main11, Main12);
        ContentFixtures.WriteStep(world.ServerRoot, Ui20, Ui30);
        // A foreign file beside the content folders; AssertUntouchedAround checks that no run
        // changes or removes it.
        File.WriteAllText(world.Persistent + "/keep.dat", "not part of the content");
    }

    public void Dispose() => world.Dispose();

    private static ModuleTree Tree(string name, int major, int minor, params (string Path, byte[] Bytes)[] files) =>
        new(name, major, minor, files.ToDictionary(f => f.Path, f => f.Bytes, StringComparer.Ordinal));

    private string? Run(UpdaterSequence? sequence = null)
    {
        // Every run is a fresh start of the process as far as the manager goes.
        ResourceUpdateManager.Destroy();
        // Destroying the manager drops its state in memory, so a second Run in a test has only
        // what the first one left on disk.
        return (sequence ?? new UpdaterSequence(world)).Run(world.Server.BaseUrl, ServerVersions);
    }

    private SortedDictionary<string, string> OldTree => ContentFixtures.Expected(Main10, Ui20);

    private SortedDictionary<string, string> NewTree => ContentFixtures.Expected(Main12, Ui30);

    private void AssertUntouchedAround()
    {
        Assert.Equal("not part of the content", File.ReadAllText(world.Persistent + "/keep.dat"));
        // The shipped folder holds one file more than the expected live tree. The count must not
        // change, because an update writes to the live folder and never to the shipped one.
        Assert.Equal(ContentFixtures.Expected(Main10, Ui20).Count + 1, ContentFixtures.Snapshot(world.Shipped).Count);
    }

    [Fact]
    public void A_first_start_syncs_the_shipped_content_and_updates_it_to_the_server_versions()
    {
        Assert.Null(Run());

        Assert.Equal(NewTree, ContentFixtures.Snapshot(world.Live));
        Assert.False(Directory.Exists(world.Cache));
        AssertUntouchedAround();
        // The descriptors of all steps are fetched before the first archive, and the steps of a
        // module come in ascending version order.
        Assert.Equal(["main_1_1.txt", "main_1_2.txt", "ui_3_0.txt", "main_1_1.zip", "main_1_2.zip", "ui_3_0.zip"], world.Server.Requests.Select(r => r.Path));

        world.Server.ClearRequests();
        Assert.Null(Run());
        // The live versions now equal the server's, so the second run does not even ask for a
        // descriptor.
        Assert.Empty(world.Server.Requests);
        Assert.Equal(NewTree, ContentFixtures.Snapshot(world.Live));
    }

    public static TheoryData<string, FaultRule[], bool> Faults => new()
    {
        // name, faults, whether a later run completes the update
        { "cut once", [FaultRule.CutAfter("main_1_2.zip", 100_000, times: 1)], true },
        { "cut once then ranges ignored", [FaultRule.CutAfter("main_1_2.zip", 100_000, times: 1), FaultRule.IgnoreRange("*.zip")], true },
        { "slow trickle", [FaultRule.Trickle("main_1_1.zip", 4_000_000)], true },
        { "server error once", [FaultRule.Status("ui_3_0.zip", 500, times: 1)], true },
        { "cut once then early ranges", [FaultRule.CutAfter("main_1_2.zip", 100_000, times: 1), FaultRule.EarlyRange("*.zip", 10)], false },
        { "wrong digest", [FaultRule.WrongDigest("main_1_1.txt")], false },
        { "archive missing", [FaultRule.Status("ui_3_0.zip", 404)], false },
        { "descriptor missing", [FaultRule.Status("main_1_2.txt", 404)], false },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_ends_in_the_new_tree_or_a_clear_error_with_the_old_tree_intact(string name, FaultRule[] faults, bool completes)
    {
        foreach (var fault in faults)
            world.Server.Faults.Add(fault);

        var first = Run();
        // A second run takes place only if the first failed. If a fault that should persist let
        // the first run through, second would be null and the assertions below would fail.
        var second = first is null ? null : Run();

        if (completes)
        {
            Assert.True(second is null, name + ": " + second);
            Assert.Equal(NewTree, ContentFixtures.Snapshot(world.Live));
        }
        else
        {
            Assert.False(string.IsNullOrEmpty(first), name);
            Assert.False(string.IsNullOrEmpty(second), name);
            // The first run had already synced the shipped content to the live folder, so the old
            // tree is complete there even though the update failed.
            Assert.Equal(OldTree, ContentFixtures.Snapshot(world.Live));
        }
        AssertUntouchedAround();
    }

    [Fact]
    public void A_step_archive_whose_bytes_do_not_match_their_crc_is_never_installed()
    {
        // The server's archive is damaged after it was packed; its descriptor matches the damaged bytes.
        var archive = ContentFixtures.WriteStep(world.ServerRoot, Main10, Main11, System.IO.Compression.CompressionLevel.NoCompression);
        var bytes = File.ReadAllBytes(archive);
        var list = System.Text.Encoding.UTF8.GetBytes(Main11.FileList());
        // Without compression the file list stands in the archive byte for byte, so it can be
        // searched for. Flipping one bit in its second last byte changes the content but not the
        // length, and the stored CRC stays as it was.
        bytes[bytes.AsSpan().IndexOf(list) + list.Length - 2] ^= 0x01;
        File.WriteAllBytes(archive, bytes);
        ContentFixtures.WriteDescriptor(world.ServerRoot, "main_1_1", archive);
        using var cap = new LogCapture();

        Assert.Equal("UnzipDownloadFile: main_1_1", Run());
        // The cached archive matches its descriptor, so the repeated run ends at the same stage
        // with the same error.
        Assert.Equal("UnzipDownloadFile: main_1_1", Run());

        Assert.True(cap.Contains("does not match the header's"));
        Assert.Equal(OldTree, ContentFixtures.Snapshot(world.Live));
        AssertUntouchedAround();
    }

    [Fact]
    public void A_resumed_run_asks_only_for_the_bytes_it_lacks()
    {
        world.Server.Faults.Add(FaultRule.CutAfter("main_1_2.zip", 100_000, times: 1));

        Assert.StartsWith("DownloadFiles: main_1_2 ", Run());
        // Measured after the failed run, since the number of bytes written before the cut is not
        // fixed; the resume range must start exactly there.
        var kept = new FileInfo(world.Cache + "/main_1_2.zip").Length;
        world.Server.ClearRequests();
        Assert.Null(Run());

        var zips = world.Server.Requests.Where(r => r.Path.EndsWith(".zip", StringComparison.Ordinal)).ToArray();
        // The failed run stopped before it reached ui_3_0, which starts from nothing.
        Assert.Equal([("main_1_2.zip", "bytes=" + kept + "-"), ("ui_3_0.zip", (string?)null)], zips.Select(r => (r.Path, r.Range)));
    }

    /// <summary>
    /// The seven moves are the changed or new files plus a list per module: a.lua.bytes, big.bin,
    /// added.bin and the list for main; x.png, w.bytes and the list for ui. The values break the
    /// install after the first, a middle and the last move.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(7)]
    public void A_failure_between_moves_puts_the_old_tree_back_and_the_next_run_installs_the_new_one_whole(int movesBeforeStop)
    {
        var moves = 0;
        var stopping = new UpdaterSequence(world)
        {
            OnInstallProgress = _ =>
            {
                // Equality makes the callback throw once only, so further progress calls would not
                // raise again.
                if (++moves == movesBeforeStop)
                    throw new IOException("the install broke here");
            },
        };

        Assert.StartsWith("CopyToBase: [CopyToBase] install failed", Run(stopping));
        // Seven files move in all; wherever the install broke, the live tree is the old one again.
        Assert.Equal(OldTree, ContentFixtures.Snapshot(world.Live));
        // A completed roll back closes the journal, so the next run need not recover anything; the
        // downloaded archives stay in the cache.
        Assert.False(InstallJournal.IsOpen(world.Cache));
        Assert.True(File.Exists(world.Cache + "/main_1_2.zip"));

        world.Server.ClearRequests();
        Assert.Null(Run());

        Assert.Equal(NewTree, ContentFixtures.Snapshot(world.Live));
        // The verified archives were kept: the second run downloads nothing.
        Assert.DoesNotContain(world.Server.Requests, r => r.Path.EndsWith(".zip", StringComparison.Ordinal));
        Assert.False(Directory.Exists(world.Cache));
    }

    [Fact]
    public void A_roll_back_that_cannot_put_a_file_back_says_so_keeps_the_journal_and_every_later_start_refuses_the_tree()
    {
        var blocked = "";
        var stopping = new UpdaterSequence(world)
        {
            OnInstallProgress = _ =>
            {
                // After the obstacle is in place, further calls must do nothing, or they would try
                // to build it a second time.
                if (blocked.Length > 0)
                    return;
                // The first move replaced a live file; a folder now stands where the old file has to return.
                var first = File.ReadLines(world.Cache + "/" + InstallJournal.PendingName).First();
                // A journal line starts with a letter and a tab, and "R" stands here for a
                // replaced file; first[2..] drops those two characters and leaves the path
                // relative to the live folder.
                Assert.StartsWith("R\t", first);
                blocked = world.Live + "/" + first[2..];
                File.Delete(blocked);
                Directory.CreateDirectory(blocked);
                // The folder gets a file inside, so that it cannot be removed as an empty
                // directory to make room for the old file.
                File.WriteAllText(blocked + "/in-the-way", "x");
                throw new IOException("the install broke here");
            },
        };

        var message = Run(stopping);
        Assert.StartsWith("CopyToBase: [CopyToBase] install failed", message);
        // The message must not claim an intact tree when one file could not be returned; the open
        // journal is what lets a later start try again.
        Assert.DoesNotContain("kept as they were", message);
        Assert.Contains("could not be put back", message);
        Assert.True(InstallJournal.IsOpen(world.Cache));

        // A later start does not read content while the journal is open.
        ResourceUpdateManager.Destroy();
        ResourceUpdateManager.RecoverInstall();
        Assert.True(InstallJournal.IsOpen(world.Cache));
        // RecoverInstall has just failed again, so InitData has to throw instead of reading a tree
        // that mixes two versions.
        Assert.ThrowsAny<Exception>(() => world.Manager.InitData(_ => { }));

        // Once the obstacle is gone the next start ends the install and the old tree is back whole.
        Directory.Delete(blocked, recursive: true);
        ResourceUpdateManager.Destroy();
        ResourceUpdateManager.RecoverInstall();
        Assert.False(InstallJournal.IsOpen(world.Cache));
        Assert.Equal(OldTree, ContentFixtures.Snapshot(world.Live));
    }

    /// <summary>
    /// The flag tells whether the journal was already committed. After seven moves both states are
    /// possible: uncommitted goes back to the old tree, committed goes on to the new one.
    /// </summary>
    public static TheoryData<int, bool> DeathPoints => new()
    {
        { 1, false }, { 2, false }, { 3, false }, { 4, false }, { 5, false }, { 6, false }, { 7, false }, { 7, true },
    };

    [Theory]
    [MemberData(nameof(DeathPoints))]
    public void A_process_that_dies_after_any_move_leaves_a_disk_that_the_next_start_makes_one_whole_version(int movesBeforeDeath, bool committed)
    {
        var died = world.Root + "/died";
        var moves = 0;
        var dying = new UpdaterSequence(world)
        {
            OnInstallProgress = _ =>
            {
                // Takes the copy at the chosen move only; calls for other moves return and let the
                // install go on.
                if (++moves != movesBeforeDeath)
                    return;
                // The disk exactly as a process killed right after this move leaves it.
                CopyTree(world.Persistent, died);
                throw new IOException("the process died here");
            },
        };
        Assert.StartsWith("CopyToBase: ", Run(dying));
        // The exception made the running install roll itself back, which a killed process could
        // not do. The folder is therefore replaced with the copy taken inside the callback, before
        // that roll back.
        Directory.Delete(world.Persistent, recursive: true);
        CopyTree(died, world.Persistent);
        // Renaming the pending journal to its committed name recreates a death after the commit
        // but before the clean-up.
        if (committed)
            File.Move(world.Cache + "/" + InstallJournal.PendingName, world.Cache + "/" + InstallJournal.CommittedName);
        Assert.True(InstallJournal.IsOpen(world.Cache));
        // Makes sure that the copied disk really is in a changed state; otherwise a recovery that
        // did nothing could pass.
        Assert.NotEqual(OldTree, ContentFixtures.Snapshot(world.Live));

        // What the next start does before it reads any content, with no server in reach.
        ResourceUpdateManager.Destroy();
        ResourceUpdateManager.RecoverInstall();

        Assert.Equal(committed ? NewTree : OldTree, ContentFixtures.Snapshot(world.Live));
        Assert.False(InstallJournal.IsOpen(world.Cache));
        string? read = "not called";
        world.Manager.InitData(e => read = e);
        Assert.Null(read);
        // The list must agree with the files: main reads as 1.2 after a committed install and as
        // 1.0 after one that was undone.
        Assert.Equal(committed ? new ContentVersion(1, 2) : new ContentVersion(1, 0), world.Manager.localResList["main"].Version);
        // After either outcome a normal run must succeed and end at the new tree.
        Assert.Null(Run());
        Assert.Equal(NewTree, ContentFixtures.Snapshot(world.Live));
        AssertUntouchedAround();
    }

    /// <summary>
    /// Copies files and creates the folders they need, so empty folders are not carried over; that
    /// is enough for comparisons by file.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    [Fact]
    public void The_updater_sequence_reports_what_each_call_reports_before_it_returns()
    {
        var manager = world.Manager;
        var log = new List<string>();
        var inCall = "";

        // inCall is set only while a manager call is on the stack, so the prefix shows whether a
        // callback came before that call returned or in a later step.
        void Note(string what) => log.Add((inCall.Length > 0 ? inCall + " returns after " : "later: ") + what);

        void Call(string name, Action action)
        {
            inCall = name;
            action();
            inCall = "";
        }

        // Matches anywhere in an entry and respects case: "sync" finds both the finish and the
        // error entry of the sync, so a failure ends the wait as well.
        bool Ended(string prefix) => log.Any(l => l.Contains(prefix, StringComparison.Ordinal));

        Call("InitData", () => manager.InitData(e => Note("InitData(" + (e ?? "null") + ")")));
        Call("Sync", () => manager.SyncStreamingToPersistent(null, _ => { }, () => Note("sync finish"), e => Note("sync error " + e)));
        world.StepUntilTransfer(() => Ended("sync"));
        Call("InitWebData", () => manager.InitWebData(world.Server.BaseUrl));
        foreach (var (module, major, minor) in ServerVersions)
            manager.SetModuleInfo(module, major, minor);
        Call("CheckWebModule", () => manager.CheckWebModule((e, need) => Note("check(" + (e ?? "null") + ", " + need + ")")));
        world.StepUntilTransfer(() => Ended("check("));
        Call("InitCache", manager.InitCache);
        long left = 0;
        // The cache is empty at this point, so the result must equal the summed sizes of the three
        // archives, as asserted below.
        Call("CheckUpdateModule", () => left = manager.CheckUpdateModule());
        var progressSeen = false;
        // Only the first report is logged, since the number of later ones depends on timing and
        // would make the expected log unstable.
        Call("DownloadFiles", () => manager.DownloadFiles((d, t, r) =>
        {
            if (!progressSeen)
                Note("download progress(" + d + ", " + t + ", " + r + ")");
            progressSeen = true;
        }, () => Note("download finish"), (s, m) => Note("download error " + s)));
        world.StepUntilTransfer(() => Ended("download finish") || Ended("download error"));
        Call("CheckDownloadFile", () => manager.CheckDownloadFile((s, m) => Note("verify(" + (s ?? "null") + ", " + (m ?? "null") + ")")));
        var unzipProgress = false;
        Call("UnzipDownloadFile", () => manager.UnzipDownloadFile(p =>
        {
            if (!unzipProgress)
                Note("unzip progress");
            unzipProgress = true;
        }, () => Note("unzip finish"), s => Note("unzip error " + s)));
        world.StepUntilTransfer(() => Ended("unzip finish") || Ended("unzip error"));
        var installProgress = false;
        // No stepping follows this call: the install runs to its end inside it, and both entries
        // carry the "returns after" prefix.
        Call("CopyToBase", () => manager.CopyToBase(_ =>
        {
            if (!installProgress)
                Note("install progress");
            installProgress = true;
        }, () => Note("install finish")));

        var archives = new[] { "main_1_1", "main_1_2", "ui_3_0" }.Sum(s => new FileInfo(world.ServerRoot + "/" + s + ".zip").Length);
        Assert.Equal(archives, left);
        // The exact list also proves that no error and no repeated finish was reported; calls
        // without a callback, such as InitCache, leave no entry.
        Assert.Equal(
        [
            "InitData returns after InitData(null)",
            "later: sync finish",
            "later: check(null, True)",
            "DownloadFiles returns after download progress(0, " + archives + ", 0)",
            "later: download finish",
            "CheckDownloadFile returns after verify(null, null)",
            "later: unzip progress",
            "later: unzip finish",
            "CopyToBase returns after install progress",
            "CopyToBase returns after install finish",
        ], log);
        Assert.Equal(NewTree, ContentFixtures.Snapshot(world.Live));
    }
}
