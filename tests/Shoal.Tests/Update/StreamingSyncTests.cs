/*
 * Checks how shipped modules are brought into the live folder: which files the diff selects, the
 * order they are copied in, and what is reported. A typical test writes module trees to the
 * shipped and live folders, calls InitData so the manager knows their lists, then starts a sync
 * and steps frames until it finishes or fails. The outcome is read from the folder contents and
 * from the manager's state. InitData has to come after the trees are written, and the diff has to
 * be taken before the sync changes the live side.
 */
using Reef.Core;

namespace Shoal.Tests.Update;

/// <summary>
/// UpdateWorld resets static engine and manager state, so these tests must not run beside others
/// that use it; xUnit runs the tests of one collection one after another.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class StreamingSyncTests : IDisposable
{
    private readonly UpdateWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Shipped version 1.2 of "ui", shared by the tests. Tests that need a different tree build
    /// their own instead of changing this one.
    /// </summary>
    private static readonly ModuleTree Ui = ModuleTree.Of("ui", 1, 2, ("a.png", "A2"), ("b/c.txt", "C"), ("d.bytes", "D"));
    private static readonly ModuleTree Main = ModuleTree.Of("main", 3, 0, ("m.lua", "M"));

    private void InitData()
    {
        // Success is reported as null, so the variable starts with a text: a callback that never
        // runs then fails the assertion too.
        string? error = "not called";
        world.Manager.InitData(e => error = e);
        Assert.Null(error);
    }

    /// <summary>
    /// Runs one sync to its end and returns what its callbacks reported. A null module means all
    /// shipped modules. Stepping stops at the first finish or error, so a failed sync returns with
    /// Finished false instead of waiting for the time limit.
    /// </summary>
    private (bool Finished, string? Error, List<float> Progress) Sync(string? module = null)
    {
        var finished = false;
        string? error = null;
        var progress = new List<float>();
        world.Manager.SyncStreamingToPersistent(module, progress.Add, () => finished = true, e => error = e);
        world.StepUntilTransfer(() => finished || error is not null);
        return (finished, error, progress);
    }

    [Fact]
    public void A_module_missing_from_the_live_folder_is_copied_whole_with_its_list_last()
    {
        ContentFixtures.WriteShipped(world.Shipped, Ui, Main);
        InitData();

        var (modules, copies, deletes) = world.Manager.DiffStreamingData(null);
        var (finished, error, progress) = Sync();

        Assert.Equal(["ui", "main"], modules);
        // Each module's filelist.txt follows its other files. A copy that breaks off midway
        // therefore leaves no new list claiming files that never arrived.
        Assert.Equal(["ui/a.png", "ui/b/c.txt", "ui/d.bytes", "ui/filelist.txt", "main/m.lua", "main/filelist.txt"], copies);
        Assert.Empty(deletes);
        Assert.True(finished);
        Assert.Null(error);
        // Progress counts files, not bytes: six copies, lists included, give steps of one sixth
        // and end at exactly 1.
        Assert.Equal([1f / 6, 2f / 6, 3f / 6, 4f / 6, 5f / 6, 1f], progress);
        Assert.Equal(ContentFixtures.Expected(Ui, Main), ContentFixtures.Snapshot(world.Live));
        // The list held in memory must follow the copy, without a second InitData.
        Assert.Equal(new ContentVersion(1, 2), world.Manager.localResList["ui"].Version);
    }

    [Fact]
    public void Only_changed_files_are_copied_and_dropped_files_deleted_for_an_older_live_module()
    {
        // Against shipped 1.2, a.png has other content, b/c.txt is the same, d.bytes is absent
        // here and gone.bin is no longer shipped. That makes two content copies plus the list, and
        // one delete.
        var old = ModuleTree.Of("ui", 1, 1, ("a.png", "A1"), ("b/c.txt", "C"), ("gone.bin", "G"));
        ContentFixtures.WriteModule(world.Live, old);
        ContentFixtures.WriteShipped(world.Shipped, Ui);
        InitData();

        // An empty module name selects all modules, just as null does.
        var (_, copies, deletes) = world.Manager.DiffStreamingData("");
        var (finished, _, _) = Sync();

        Assert.Equal(["ui/a.png", "ui/d.bytes", "ui/filelist.txt"], copies);
        Assert.Equal(["ui/gone.bin"], deletes);
        Assert.True(finished);
        Assert.Equal(ContentFixtures.Expected(Ui), ContentFixtures.Snapshot(world.Live));
    }

    /// <summary>
    /// Equal versions and a higher live major both count as new enough; 2.0 beats 1.2 although its
    /// minor is lower.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 0)]
    public void A_live_module_as_new_as_the_shipped_one_is_left_alone(int major, int minor)
    {
        var live = ModuleTree.Of("ui", major, minor, ("a.png", "other"));
        ContentFixtures.WriteModule(world.Live, live);
        ContentFixtures.WriteShipped(world.Shipped, Ui);
        InitData();
        using var cap = new LogCapture();
        var finished = false;

        // No frame is stepped before the assertion, so with nothing to copy the finish callback
        // has to run inside this call. The null progress and error callbacks must be accepted.
        world.Manager.SyncStreamingToPersistent(null, null, () => finished = true, null);

        Assert.True(finished);
        Assert.Contains("no need copy!!!!", cap.Messages(LogLevel.Info));
        Assert.Equal(ContentFixtures.Expected(live), ContentFixtures.Snapshot(world.Live));
    }

    [Fact]
    public void A_lower_live_version_with_the_same_files_copies_nothing_but_still_deletes()
    {
        // The files are put in a new dictionary so that adding extra.bin doesn't alter the shared
        // shipped tree.
        var live = new ModuleTree("ui", 1, 0, new Dictionary<string, byte[]>(Ui.Files) { ["extra.bin"] = "E"u8.ToArray() });
        ContentFixtures.WriteModule(world.Live, live);
        ContentFixtures.WriteShipped(world.Shipped, Ui);
        InitData();
        var listBefore = File.ReadAllText(world.Live + "/ui/filelist.txt");

        var (modules, copies, deletes) = world.Manager.DiffStreamingData(null);
        var (finished, _, _) = Sync();

        Assert.Empty(modules);
        Assert.Empty(copies);
        Assert.Equal(["ui/extra.bin"], deletes);
        Assert.True(finished);
        Assert.False(File.Exists(world.Live + "/ui/extra.bin"));
        // With no file to copy, the list is not copied either, so the live module stays at 1.0 on
        // disk and in memory even though extra.bin has been deleted.
        Assert.Equal(listBefore, File.ReadAllText(world.Live + "/ui/filelist.txt"));
        Assert.Equal(new ContentVersion(1, 0), world.Manager.localResList["ui"].Version);
    }

    [Fact]
    public void A_named_module_syncs_alone()
    {
        ContentFixtures.WriteShipped(world.Shipped, Ui, Main);
        InitData();

        var (finished, _, _) = Sync("main");

        Assert.True(finished);
        Assert.Equal(ContentFixtures.Expected(Main), ContentFixtures.Snapshot(world.Live));
    }

    [Fact]
    public void An_empty_live_list_gets_its_module_copied_again()
    {
        ContentFixtures.WriteShipped(world.Shipped, Ui);
        // The list exists but holds no text. InitData must still succeed, and the sync must treat
        // the module as one to copy whole.
        ContentFixtures.WriteText(world.Live + "/ui/filelist.txt", "");
        InitData();

        var (finished, _, _) = Sync();

        Assert.True(finished);
        Assert.Equal(ContentFixtures.Expected(Ui), ContentFixtures.Snapshot(world.Live));
    }

    [Fact]
    public void A_file_that_fails_to_copy_reports_the_error_and_keeps_its_module_list_out()
    {
        ContentFixtures.WriteShipped(world.Shipped, Ui, Main);
        // Deleted after the tree was written, so the shipped list still names the file and its
        // copy fails at run time.
        File.Delete(world.Shipped + "/ui/b/c.txt");
        InitData();

        var (finished, error, _) = Sync();

        Assert.False(finished);
        Assert.Contains("ui/b/c.txt", error);
        // The list is held back when a file of its module fails, while files already copied, such
        // as a.png, stay in place.
        Assert.False(File.Exists(world.Live + "/ui/filelist.txt"));
        Assert.True(File.Exists(world.Live + "/ui/a.png"));
        // One module's failure doesn't stop another: "main" is complete, with its list, by the
        // time the error ends the stepping.
        var liveMain = ContentFixtures.Snapshot(world.Live).Where(p => p.Key.StartsWith("main/", StringComparison.Ordinal));
        Assert.Equal(ContentFixtures.Expected(Main), new SortedDictionary<string, string>(liveMain.ToDictionary(), StringComparer.Ordinal));
        Assert.Equal(["main"], world.Manager.localResList.Keys);
        // A failed copy must clear the task too, since a task left behind would make later syncs
        // report that it has not finished.
        Assert.Null(world.Manager.copyStreamingFilesTask);
    }

    [Fact]
    public void A_sync_or_copy_while_a_copy_runs_reports_the_error_and_leaves_the_running_copy_alone()
    {
        ContentFixtures.WriteShipped(world.Shipped, Ui);
        InitData();
        var firstFinished = false;
        // Started but not stepped, so this copy is still running when the next two calls arrive.
        world.Manager.SyncStreamingToPersistent(null, null, () => firstFinished = true, null);
        string? syncError = null, copyError = null;
        var secondFinished = false;
        using var cap = new LogCapture();

        world.Manager.SyncStreamingToPersistent(null, null, () => secondFinished = true, e => syncError = e);
        world.Manager.CopyStreamingFiles(["ui/a.png"], null, () => secondFinished = true, e => copyError = e);
        world.StepUntilTransfer(() => firstFinished);

        Assert.Equal("copyStreamingFilesTask not finish", syncError);
        Assert.Equal("copyStreamingFilesTask not finish", copyError);
        Assert.False(secondFinished);
        // One warning comes from the refused sync and one from the refused copy; the first call
        // logged none, as it ran before the capture began.
        Assert.Equal(2, cap.Messages(LogLevel.Warning).Count(m => m == "copyStreamingFilesTask not finish"));
    }

    [Fact]
    public void An_empty_copy_finishes_at_once_and_the_next_copy_starts_normally()
    {
        ContentFixtures.WriteShipped(world.Shipped, Main);
        var finishes = 0;

        // An empty list has no file whose report could end the task, so the call itself must
        // finish and leave no task behind to block the next copy.
        world.Manager.CopyStreamingFiles([], null, () => finishes++, null);
        Assert.Equal(1, finishes);
        Assert.Null(world.Manager.copyStreamingFilesTask);

        world.Manager.CopyStreamingFiles(["main/m.lua"], null, () => finishes++, null);
        Assert.NotNull(world.Manager.copyStreamingFilesTask);
        world.StepUntilTransfer(() => finishes == 2);
        Assert.Equal("M", File.ReadAllText(world.Live + "/main/m.lua"));
    }

    [Fact]
    public void Each_file_of_the_task_counts_once_whoever_reports_it_and_other_reports_are_ignored()
    {
        ContentFixtures.WriteShipped(world.Shipped, Ui);
        InitData();
        var progress = new List<float>();
        var finished = 0;
        using var cap = new LogCapture();

        // No task exists yet, so this report must not count towards the one started next.
        world.Manager.CopyStreamingFilesCallBack("ui/a.png");
        world.Manager.CopyStreamingFiles(["ui/a.png", "ui/b/c.txt"], progress.Add, () => finished++, null);
        // The first report by hand counts as one of two files, giving 0.5. The repeat, the unknown
        // path and the real copy's own later report of a.png add nothing; b/c.txt then brings
        // progress to 1.
        world.Manager.CopyStreamingFilesCallBack("ui/a.png");
        world.Manager.CopyStreamingFilesCallBack("ui/a.png");
        world.Manager.CopyStreamingFilesCallBack("not/in/task");
        world.StepUntilTransfer(() => finished > 0);
        // Extra frames give a late duplicate report the chance to show up as a second finish or a
        // third progress value.
        world.Step(3);

        Assert.Equal([0.5f, 1f], progress);
        Assert.Equal(1, finished);
        Assert.Equal(2, world.Manager.copiedFilesCount);
        Assert.Contains("CopyStreamingFilesCallBack  0.5    ui/a.png", cap.Messages(LogLevel.Info));
        Assert.Contains("CopyStreamingFilesCallBack  1    ui/b/c.txt", cap.Messages(LogLevel.Info));
        Assert.Equal("C", File.ReadAllText(world.Live + "/ui/b/c.txt"));
    }
}
