/*
 * Drives the update manager through unpacking step archives and installing them over a live
 * folder, then checks files, callbacks, log lines and errors. The usual path is Stage, which
 * prepares folders and runs the update check, then RunUnzip, which steps frames until extraction
 * ends, then CopyToBase, which installs within the call itself. Tests of broken archives overwrite
 * the cached zip between Stage and RunUnzip, since Stage writes good ones. Failure tests snapshot
 * the live folder before the install and compare it afterwards, so a half-done install shows up as
 * a difference.
 */
using System.IO.Compression;
using Reef.Core;

namespace Shoal.Tests.Update;

/// <summary>
/// The tests share static engine state such as Time and the manager, so the collection keeps them
/// from running in parallel with its other classes. xUnit builds a new instance for each test,
/// which gives each one its own world and disposes it afterwards.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class InstallTests : IDisposable
{
    private readonly UpdateWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Going from 1.0 to 1.1 covers the kinds of change an install meets: a.png changes, b.txt
    /// stays the same, new/n.bytes is added in a new subfolder and old.bytes disappears.
    /// </summary>
    private static readonly ModuleTree Ui10 = ModuleTree.Of("ui", 1, 0, ("a.png", "A"), ("b.txt", "B"), ("old.bytes", "O"));
    private static readonly ModuleTree Ui11 = ModuleTree.Of("ui", 1, 1, ("a.png", "A1"), ("b.txt", "B"), ("new/n.bytes", "N"));
    /// <summary>
    /// Only a.png differs from 1.1. An install over both steps must therefore take a.png from
    /// ui_1_2 but new/n.bytes from ui_1_1.
    /// </summary>
    private static readonly ModuleTree Ui12 = ModuleTree.Of("ui", 1, 2, ("a.png", "A2"), ("b.txt", "B"), ("new/n.bytes", "N"));
    private static readonly ModuleTree Fx10 = ModuleTree.Of("fx", 1, 0, ("f.bin", "F"));
    private static readonly ModuleTree Fx11 = ModuleTree.Of("fx", 1, 1, ("f.bin", "F1"), ("g.bin", "G"));

    /// <summary>Lays out the live trees, serves the steps, runs the real check and puts every archive in the cache as if downloaded.</summary>
    private void Stage(ModuleTree[] live, params (ModuleTree? From, ModuleTree To)[] steps)
    {
        // The live and shipped files are written before InitData, so that the manager starts up on
        // a finished folder.
        foreach (var tree in live)
            ContentFixtures.WriteModule(world.Live, tree);
        ContentFixtures.WriteShipped(world.Shipped);
        Directory.CreateDirectory(world.Cache);
        foreach (var (from, to) in steps)
        {
            // The archive stays on the server for the check and is copied to the cache in place of
            // a download. File.Copy refuses to overwrite, so a step may be listed only once.
            var archive = ContentFixtures.WriteStep(world.ServerRoot, from, to);
            File.Copy(archive, world.Cache + "/" + Path.GetFileName(archive));
        }
        world.Manager.InitData(null);
        world.Manager.InitWebData(world.Server.BaseUrl);
        // Only the last listed step of a module sets its target version, so steps must be given in
        // ascending order: 1.0 to 1.1 followed by 1.1 to 1.2 asks for ui 1.2.
        foreach (var last in steps.GroupBy(s => s.To.Name).Select(g => g.Last().To))
            world.Manager.SetModuleInfo(last.Name, last.Major, last.Minor);
        (string?, bool)? check = null;
        world.Manager.CheckWebModule((e, n) => check = (e, n));
        // The check answers through a callback in a later frame, so frames are stepped until it
        // has run.
        world.StepUntilTransfer(() => check is not null);
        // No error and an update found. Without this the later steps would have nothing to unpack,
        // and a test could pass for the wrong reason.
        Assert.Equal((null, true), check);
    }

    /// <summary>
    /// Collects what the extraction callbacks report. Finishes are counted rather than flagged, so
    /// a second finish call is visible.
    /// </summary>
    private sealed class Unzip
    {
        public readonly List<float> Progress = [];
        public int Finished;
        public readonly List<string> Errors = [];
        public int FinishFrame = -1;
    }

    /// <summary>
    /// Runs the extraction of the staged steps and returns what it reported. It does not assert
    /// success, because several callers expect an error.
    /// </summary>
    private Unzip RunUnzip()
    {
        var run = new Unzip();
        world.Manager.UnzipDownloadFile(run.Progress.Add, () =>
        {
            run.Finished++;
            run.FinishFrame = Time.frameCount;
        }, run.Errors.Add);
        // A failed extraction reports an error and no finish, so waiting for the finish alone
        // would not end in that case.
        world.StepUntilTransfer(() => run.Finished > 0 || run.Errors.Count > 0);
        // The extra frames give a late or repeated callback the chance to arrive before the caller
        // counts them.
        world.Step(3);
        return run;
    }

    /// <summary>
    /// Stage is not called, so no steps are pending. Both calls must then finish within the call,
    /// as no frame is stepped before the asserts.
    /// </summary>
    [Fact]
    public void With_no_steps_both_steps_report_finish_at_once()
    {
        using var cap = new LogCapture();
        var progress = new List<float>();
        var finishes = 0;

        world.Manager.UnzipDownloadFile(progress.Add, () => finishes++, null);
        world.Manager.CopyToBase(null, () => finishes++);

        // Exactly one progress report is expected, so a caller's progress bar still reaches its
        // end when there is no work.
        Assert.Equal([1f], progress);
        Assert.Equal(2, finishes);
        // The extraction leaves before logging anything, while the copy still logs its begin and
        // end.
        Assert.DoesNotContain(cap.Messages(LogLevel.Info), m => m.StartsWith("[UnzipInternal]", StringComparison.Ordinal));
        Assert.Equal(["[CopyToBase] begin", "[CopyToBase] end"], cap.Messages(LogLevel.Info).Where(m => m.StartsWith("[CopyToBase]", StringComparison.Ordinal)));
    }

    [Fact]
    public void Archives_of_two_modules_unpack_side_by_side_and_finish_together()
    {
        Stage([Ui10, Fx10], (Ui10, Ui11), (Fx10, Fx11));

        var run = RunUnzip();

        Assert.Equal(1, run.Finished);
        Assert.Empty(run.Errors);
        Assert.Equal(1f, run.Progress[^1]);
        Assert.All(run.Progress, p => Assert.InRange(p, 0f, 1f));
        // Pairs each report with the one after it: progress over both archives together may stand
        // still but must not fall back.
        Assert.True(run.Progress.Zip(run.Progress.Skip(1)).All(p => p.First <= p.Second));
        // b.txt is missing because it is the same in 1.0 and 1.1, and a step carries only new or
        // changed files next to its list.
        Assert.Equal([".extracted", "a.png", "filelist.txt", "new/n.bytes"], ContentFixtures.Snapshot(world.Cache + "/ui_1_1").Keys);
        Assert.Equal([".extracted", "f.bin", "filelist.txt", "g.bin"], ContentFixtures.Snapshot(world.Cache + "/fx_1_1").Keys);
    }

    [Fact]
    public void A_full_install_moves_the_newest_copy_of_each_file_and_cleans_what_no_list_names()
    {
        Stage([Ui10, Fx10], (Ui10, Ui11), (Ui11, Ui12), (Fx10, Fx11));
        // Four files that no list names, each with its own fate: inside the live folder .manifest
        // and .txt files are spared and stray.bin is deleted, while outside.bin lies beyond the
        // live folder and must not be reached.
        File.WriteAllText(world.Live + "/ui/notes.manifest", "kept");
        File.WriteAllText(world.Live + "/ui/readme.txt", "kept");
        File.WriteAllText(world.Live + "/stray.bin", "deleted");
        File.WriteAllText(world.Persistent + "/outside.bin", "untouched");
        RunUnzip();
        var progress = new List<float>();
        var finished = 0;
        // The capture starts after the extraction, so the log asserts see only what the install
        // writes.
        using var cap = new LogCapture();

        world.Manager.CopyToBase(progress.Add, () => finished++);

        // Expected holds paths with their MD5s, so the two spared files are added by hand.
        // Whatever is absent here, such as ui/old.bytes and stray.bin, must be gone from the live
        // folder.
        var expected = ContentFixtures.Expected(Ui12, Fx11);
        expected["ui/notes.manifest"] = ContentFixtures.Md5("kept"u8.ToArray());
        expected["ui/readme.txt"] = ContentFixtures.Md5("kept"u8.ToArray());
        Assert.Equal(expected, ContentFixtures.Snapshot(world.Live));
        Assert.Equal(1, finished);
        Assert.Equal(1f, progress[^1]);
        // No progress value may be reported twice.
        Assert.Equal(progress.Count, progress.Distinct().Count());
        Assert.False(Directory.Exists(world.Cache));
        Assert.Equal("untouched", File.ReadAllText(world.Persistent + "/outside.bin"));
        Assert.Contains("delete ui/old.bytes", cap.Messages(LogLevel.Info));
        Assert.Contains("delete stray.bin", cap.Messages(LogLevel.Info));
        // The version held in memory must follow the files, without a new InitData.
        Assert.Equal(new ContentVersion(1, 2), world.Manager.localResList["ui"].Version);
        // The number of needed files is 5: three in ui 1.2 (a.png, b.txt, new/n.bytes) and two in
        // fx 1.1 (f.bin, g.bin).
        Assert.Contains("需求文件数量:5", cap.Messages(LogLevel.Info));
    }

    [Fact]
    public void A_failing_archive_stops_the_extraction_and_its_step_cannot_be_installed()
    {
        Stage([Ui10, Fx10], (Ui10, Ui11), (Fx10, Fx11));
        // Replaces the good fx archive with one whose second entry climbs out of its step folder.
        // From fx_1_1 the path would resolve to escape.bin directly in the cache, which the last
        // assert looks for.
        ContentFixtures.WriteZip(world.Cache + "/fx_1_1.zip", CompressionLevel.Fastest, ("f.bin", "F1"u8.ToArray()), ("../escape.bin", "E"u8.ToArray()));
        var before = ContentFixtures.Snapshot(world.Live);

        var run = RunUnzip();
        var finished = false;
        var error = Assert.Throws<InvalidOperationException>(() => world.Manager.CopyToBase(null, () => finished = true));

        // The error callback receives the step's name, not the exception text, and it comes once
        // although two archives were being unpacked.
        Assert.Equal(["fx_1_1"], run.Errors);
        Assert.Equal(0, run.Finished);
        Assert.Contains("was not fully extracted", error.Message);
        Assert.False(finished);
        Assert.Equal(before, ContentFixtures.Snapshot(world.Live));
        // The archive of the other module stays in the cache.
        Assert.True(File.Exists(world.Cache + "/ui_1_1.zip"));
        Assert.False(File.Exists(world.Cache + "/escape.bin"));
    }

    [Fact]
    public void A_step_without_a_step_folder_raises_before_anything_is_touched()
    {
        Stage([Ui10], (Ui10, Ui11));
        // An archive without entries leaves no ui_1_1 folder behind, which is the state this test
        // needs.
        ContentFixtures.WriteZip(world.Cache + "/ui_1_1.zip", CompressionLevel.Fastest);
        RunUnzip();
        var before = ContentFixtures.Snapshot(world.Live);
        var finished = false;

        var error = Assert.Throws<InvalidOperationException>(() => world.Manager.CopyToBase(null, () => finished = true));

        Assert.Contains("has no step folder", error.Message);
        Assert.False(finished);
        Assert.Equal(before, ContentFixtures.Snapshot(world.Live));
        // The cache is removed only by a successful install, so it must still be here.
        Assert.True(Directory.Exists(world.Cache));
    }

    [Fact]
    public void A_failed_move_keeps_the_cache_skips_the_clean_raises_and_a_second_run_installs()
    {
        Stage([Ui10], (Ui10, Ui11));
        // A folder where a file must go makes that move fail.
        Directory.CreateDirectory(world.Live + "/ui/new/n.bytes");
        RunUnzip();
        var finished = false;
        using var cap = new LogCapture();

        var error = Assert.Throws<InvalidOperationException>(() => world.Manager.CopyToBase(null, () => finished = true));

        Assert.Contains("install failed", error.Message);
        Assert.False(finished);
        Assert.NotEmpty(cap.Messages(LogLevel.Exception));
        Assert.True(File.Exists(world.Cache + "/ui_1_1.zip"));
        // Cleaning after a failed move would delete files the old version still needs, such as
        // old.bytes.
        Assert.True(File.Exists(world.Live + "/ui/old.bytes"));
        // The live list must still be the 1.0 one, so that the folder does not claim a version it
        // only partly holds.
        Assert.Equal(Ui10.FileList(), File.ReadAllText(world.Live + "/ui/filelist.txt"));

        // With the obstacle gone, the same staged archives must be enough for a complete install,
        // so the extraction and copy are run again from the cache.
        Directory.Delete(world.Live + "/ui/new/n.bytes");
        world.Manager.InitCache();
        RunUnzip();
        world.Manager.CopyToBase(null, () => finished = true);

        Assert.True(finished);
        Assert.Equal(ContentFixtures.Expected(Ui11), ContentFixtures.Snapshot(world.Live));
    }

    [Fact]
    public void A_step_folder_a_script_unpacked_completely_is_installed_and_one_unpacked_in_part_is_refused()
    {
        Stage([Ui10], (Ui10, Ui11));
        var unpacked = false;
        // Unpacks with ZipUtils directly, so the manager has no record of its own that this step
        // was extracted. What is left in the folder has to be enough for the install.
        world.Host.StartCoroutine(ZipUtils.UnzipAsync(world.Cache + "/ui_1_1.zip", world.Cache + "/ui_1_1/", null, null, () => unpacked = true, null));
        world.StepUntilTransfer(() => unpacked);
        // Another manager object (a later process, say) installs what this one never unpacked.
        var check = world.Manager.NeedUpdateModule.ToList();
        // The check results are copied into new lists before Destroy and handed to the next
        // manager, which has run no check itself.
        var downloads = world.Manager.dictWillDownload.ToList();
        ResourceUpdateManager.Destroy();
        world.Manager.InitData(null);
        world.Manager.NeedUpdateModule.AddRange(check);
        foreach (var (step, info) in downloads)
            world.Manager.dictWillDownload[step] = info;
        var finished = false;

        world.Manager.CopyToBase(null, () => finished = true);

        // Installing without a RunUnzip shows that completeness is judged from the step folder
        // rather than from the manager's memory.
        Assert.True(finished);
        Assert.Equal(ContentFixtures.Expected(Ui11), ContentFixtures.Snapshot(world.Live));
    }

    [Fact]
    public void A_step_folder_without_its_completion_mark_is_refused_before_anything_moves()
    {
        Stage([Ui10], (Ui10, Ui11));
        RunUnzip();
        // The files are all in place and only the mark is gone, which is how an extraction that
        // was cut short would look to the install.
        File.Delete(world.Cache + "/ui_1_1/" + ZipStepExtractor.CompletionMarkName);
        var before = ContentFixtures.Snapshot(world.Live);

        var error = Assert.Throws<InvalidOperationException>(() => world.Manager.CopyToBase(null, null));

        Assert.Contains("ui_1_1 was not fully extracted", error.Message);
        Assert.Equal(before, ContentFixtures.Snapshot(world.Live));
    }

    /// <summary>
    /// Each row gives a case name, the text of the step's file list and a part of the expected
    /// error. A null text leaves the list out of the archive, whereas an empty one packs an empty
    /// list. The test replaces {a} with the MD5 of a.png, so those rows are wrong only in the way
    /// they are named for: the last one says 1.2 inside step ui_1_1.
    /// </summary>
    public static TheoryData<string, string?, string> BrokenStepLists => new()
    {
        { "missing", null, "ui_1_1 carries no filelist.txt" },
        { "bad version line", "x\t1\nMD5\tui/a.png\n", "has no valid version line" },
        { "empty", "", "is empty" },
        { "negative version", "1\t-1\n", "has a negative version number" },
        { "a path twice", "1\t1\n{a}\tui/a.png\n{a}\tui/a.png\n", "names the file ui/a.png twice" },
        { "another version", "1\t2\n{a}\tui/a.png\n", "names version 1.2" },
    };

    /// <summary>
    /// The extraction succeeds in these cases, as the list is only read by CopyToBase. The live
    /// folder must then still load as version 1.0.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenStepLists))]
    public void A_step_whose_own_list_is_missing_or_broken_fails_and_leaves_the_live_tree_as_it_was(string name, string? list, string message)
    {
        Stage([Ui10], (Ui10, Ui11));
        var md5 = ContentFixtures.Md5("A1"u8.ToArray());
        var entries = new List<(string, byte[])> { ("a.png", "A1"u8.ToArray()) };
        if (list is not null)
            entries.Add(("filelist.txt", System.Text.Encoding.UTF8.GetBytes(list.Replace("{a}", md5, StringComparison.Ordinal))));
        ContentFixtures.WriteZip(world.Cache + "/ui_1_1.zip", CompressionLevel.Fastest, entries.ToArray());
        var before = ContentFixtures.Snapshot(world.Live);
        RunUnzip();
        var finished = false;

        var error = Assert.Throws<InvalidOperationException>(() => world.Manager.CopyToBase(null, () => finished = true));

        Assert.Contains(message, error.Message);
        // The case name serves as the failure message, to tell which row broke.
        Assert.False(finished, name);
        Assert.Equal(before, ContentFixtures.Snapshot(world.Live));
        // Starts as a text so that a callback that never ran is not mistaken for one that reported
        // no error, which is null.
        string? again = "not called";
        world.Manager.InitData(e => again = e);
        Assert.Null(again);
        Assert.Equal(new ContentVersion(1, 0), world.Manager.localResList["ui"].Version);
    }

    [Fact]
    public void A_file_that_does_not_match_the_md5_its_new_list_gives_fails_the_install_and_keeps_the_old_tree()
    {
        Stage([Ui10], (Ui10, Ui11));
        // The archive carries another a.png than the one its list names.
        ContentFixtures.WriteZip(world.Cache + "/ui_1_1.zip", CompressionLevel.Fastest,
            ("a.png", "not A1"u8.ToArray()), ("new/n.bytes", "N"u8.ToArray()), ("filelist.txt", System.Text.Encoding.UTF8.GetBytes(Ui11.FileList())));
        // Taken after the archive is replaced but before the install, as the reference for an
        // untouched live folder.
        var before = ContentFixtures.Snapshot(world.Live);
        RunUnzip();

        var error = Assert.Throws<InvalidOperationException>(() => world.Manager.CopyToBase(null, null));

        // The content is compared with the list before the live folder changes, which the
        // unchanged snapshot confirms.
        Assert.Contains("ui/a.png does not match the MD5 its new file list gives it", error.Message);
        Assert.Equal(before, ContentFixtures.Snapshot(world.Live));
    }

    [Fact]
    public void A_listed_file_that_no_step_carries_and_the_live_folder_lacks_or_holds_old_fails_the_install()
    {
        Stage([Ui10], (Ui10, Ui11));
        // The step forgets new/n.bytes, which its list names.
        ContentFixtures.WriteZip(world.Cache + "/ui_1_1.zip", CompressionLevel.Fastest,
            ("a.png", "A1"u8.ToArray()), ("filelist.txt", System.Text.Encoding.UTF8.GetBytes(Ui11.FileList())));
        var before = ContentFixtures.Snapshot(world.Live);
        RunUnzip();

        var error = Assert.Throws<InvalidOperationException>(() => world.Manager.CopyToBase(null, null));

        // Ui 1.0 has no new/n.bytes either, so the file can be found in neither place.
        Assert.Contains("names ui/new/n.bytes, which neither a step nor the live folder holds", error.Message);
        Assert.Equal(before, ContentFixtures.Snapshot(world.Live));
    }

    [Fact]
    public void A_step_that_unpacks_past_the_managers_bound_fails_its_extraction()
    {
        Stage([Ui10], (Ui10, Ui11));
        // The bound must be set before the extraction. The step's a.png and new/n.bytes come to 3
        // bytes (A1 and N), so it is the file list that goes past 4.
        world.Manager.MaxStepUnpackedBytes = 4;
        using var cap = new LogCapture();

        var run = RunUnzip();

        Assert.Equal(["ui_1_1"], run.Errors);
        Assert.True(cap.Contains("more than the bound of 4 bytes"));
        // An extraction that breaks off removes its step folder, so no partial files remain for an
        // install to find.
        Assert.False(Directory.Exists(world.Cache + "/ui_1_1"));
    }

    /// <summary>
    /// Clean works from the lists in the live folder alone, so the trees are written directly
    /// without Stage.
    /// </summary>
    [Fact]
    public void The_clean_spares_lists_and_manifests_and_empties_a_module_whose_list_is_missing()
    {
        ContentFixtures.WriteModule(world.Live, Ui10);
        ContentFixtures.WriteModule(world.Live, Fx10);
        // Without its list, nothing in fx counts as named, and only the spared endings can save a
        // file there.
        File.Delete(world.Live + "/fx/filelist.txt");
        File.WriteAllText(world.Live + "/fx/keep.manifest", "m");
        File.WriteAllText(world.Live + "/fx/KEEP.TXT", "upper case is not spared");
        using var cap = new LogCapture();

        world.Manager.Clean();

        Assert.Equal(
            ["fx/keep.manifest", "ui/a.png", "ui/b.txt", "ui/filelist.txt", "ui/old.bytes"],
            ContentFixtures.Snapshot(world.Live).Keys);
        // The count of 7 is taken before deleting and includes lists: four files in ui with
        // filelist.txt, and f.bin, keep.manifest and KEEP.TXT in fx.
        Assert.Contains("本地文件数量:7", cap.Messages(LogLevel.Info));
        Assert.Contains("delete fx/f.bin", cap.Messages(LogLevel.Info));
    }
}
