/*
 * Drives the manager's download stage against a local server that can be told to misbehave.
 * Prepare publishes one archive per module and runs the web check, which fills dictWillDownload.
 * Tests then usually arrange the cache or a server fault, call CheckUpdateModule to set the resume
 * positions, and start DownloadFiles through Download, which records the callbacks in a Run.
 * Transfers advance only while the world is stepped, so a test that wants to act in mid-transfer
 * passes wait: false and steps by itself. The closing tests cover CheckDownloadFile and InitCache.
 */
using Reef.Core;
using Shoal.Server;

namespace Shoal.Tests.Update;

[Collection(EngineCollection.Name)]
public sealed class DownloadTests : IDisposable
{
    private readonly UpdateWorld world = new();

    /// <summary>
    /// Prepare calls InitData, which reads the shipped folder, so that folder is written before any
    /// test body runs.
    /// </summary>
    public DownloadTests() => ContentFixtures.WriteShipped(world.Shipped);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The seed fixes the content: the same length and seed give the same bytes, and another seed
    /// gives an archive of equal length but different content.
    /// </summary>
    private static byte[] Archive(int length, int seed) => new Random(seed).GetItems<byte>(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), length);

    private string CachePath(string step) => world.Cache + "/" + step + ".zip";

    /// <summary>Serves one archive of a step per module (module "m1", "m2"... at 0.1) and runs the real check.</summary>
    private byte[][] Prepare(params int[] lengths)
    {
        var archives = new byte[lengths.Length][];
        world.Manager.InitData(null);
        world.Manager.InitWebData(world.Server.BaseUrl);
        for (var i = 0; i < lengths.Length; i++)
        {
            // Seeding with i + 1 gives each module its own bytes, so an archive stored under the
            // wrong step name would fail the comparisons.
            archives[i] = Archive(lengths[i], i + 1);
            var path = world.ServerRoot + "/m" + (i + 1) + "_0_1.zip";
            File.WriteAllBytes(path, archives[i]);
            // The descriptor is made from the archive already on disk, so the archive has to be
            // written first.
            ContentFixtures.WriteDescriptor(world.ServerRoot, "m" + (i + 1) + "_0_1", path);
            world.Manager.SetModuleInfo("m" + (i + 1), 0, 1);
        }
        (string?, bool)? check = null;
        world.Manager.CheckWebModule((e, n) => check = (e, n));
        world.StepUntilTransfer(() => check is not null);
        // No error and true for an update being needed; without that the download tests would have
        // no steps to fetch.
        Assert.Equal((null, true), check);
        // Drops the descriptor requests made by the check, so that the request assertions in the
        // tests see only what the download asks for.
        world.Server.ClearRequests();
        return archives;
    }

    private sealed class Run
    {
        public readonly List<(long Downloaded, long Total, long Rate)> Progress = [];
        public int Finished;
        public readonly List<(string Step, string Message)> Errors = [];
        /// <summary>
        /// Counts the progress reports that arrived while DownloadFiles was still on the stack,
        /// which tells a synchronous first report from later ones.
        /// </summary>
        public int ProgressBeforeReturn;

        /// <summary>
        /// Either outcome ends the wait; waiting for Finished alone would keep stepping until the
        /// time limit when a run fails.
        /// </summary>
        public bool Ended => Finished > 0 || Errors.Count > 0;
    }

    private Run Download(bool wait = true)
    {
        var run = new Run();
        world.Manager.DownloadFiles((d, t, r) => run.Progress.Add((d, t, r)), () => run.Finished++, (s, m) => run.Errors.Add((s, m)));
        run.ProgressBeforeReturn = run.Progress.Count;
        if (wait)
        {
            // The ten further steps after the end give a repeated finish or error callback the
            // chance to show up in the counts.
            world.StepUntilTransfer(() => run.Ended);
            world.Step(10);
        }
        return run;
    }

    [Fact]
    public void With_nothing_to_fetch_the_run_finishes_before_it_returns()
    {
        // Prepare is not called, so the manager has no steps; the finish callback has to come
        // inside the call because nothing is stepped afterwards.
        var run = Download(wait: false);

        Assert.Equal(1, run.Finished);
        Assert.Empty(run.Progress);
    }

    [Fact]
    public void Every_archive_is_fetched_whole_after_a_first_progress_report_of_zero()
    {
        var archives = Prepare(700_000, 3_000);
        Assert.Equal(703_000, world.Manager.CheckUpdateModule());

        var run = Download();

        Assert.Equal(1, run.ProgressBeforeReturn);
        // The first report carries the full total, 700,000 + 3,000, with nothing downloaded and a
        // rate of zero.
        Assert.Equal((0L, 703_000L, 0L), run.Progress[0]);
        Assert.Equal(1, run.Finished);
        Assert.Empty(run.Errors);
        Assert.Equal(archives[0], File.ReadAllBytes(CachePath("m1_0_1")));
        Assert.Equal(archives[1], File.ReadAllBytes(CachePath("m2_0_1")));
        Assert.All(run.Progress, p => Assert.Equal(703_000, p.Total));
        // A null range means each archive was requested from its beginning, one request per step.
        Assert.Equal([null, null], world.Server.Requests.Select(r => r.Range));
        (string?, string?)? verdict = null;
        world.Manager.CheckDownloadFile((s, m) => verdict = (s, m));
        Assert.Equal((null, null), verdict);
    }

    public static TheoryData<string, long, long?, bool> CachedArchives => new()
    {
        // what is cached, its length, the resume position afterwards, whether the file is still there
        { "missing", 0, 0, false },
        { "shorter", 1000, 1000, true },
        { "longer", 6000, 0, false },
        { "complete", 5000, 5000, true },
        { "complete-wrong", 5000, 0, false },
    };

    [Theory]
    [MemberData(nameof(CachedArchives))]
    public void The_cache_check_sets_the_resume_position_and_deletes_what_cannot_be_resumed(string kind, long length, long? startPos, bool kept)
    {
        // The step size is 5000 in each case, so the cached length alone separates shorter, longer
        // and complete, and only the content separates complete from complete-wrong.
        var archive = Prepare(5000)[0];
        Directory.CreateDirectory(world.Cache);
        // The longer file is the right archive plus 1000 zero bytes, 6000 in all. The default arm
        // serves both "shorter", the first 1000 bytes, and "complete", where the slice is the
        // whole archive.
        var cached = kind switch
        {
            "missing" => null,
            "longer" => [.. archive, .. new byte[1000]],
            "complete-wrong" => Archive(5000, 99),
            _ => archive[..(int)length],
        };
        if (cached is not null)
            File.WriteAllBytes(CachePath("m1_0_1"), cached);
        using var cap = new LogCapture();

        var left = world.Manager.CheckUpdateModule();

        Assert.Equal(startPos, world.Manager.dictWillDownload["m1_0_1"].StartPos);
        // The return value is what is still due: 4000 for the shorter file, 0 for the complete one
        // and 5000 wherever the cache was unusable or absent.
        Assert.Equal(5000 - startPos, left);
        Assert.Equal(kept, File.Exists(CachePath("m1_0_1")));
        Assert.Contains("[CheckUpdateModule] check " + CachePath("m1_0_1"), cap.Messages(LogLevel.Info));
    }

    [Fact]
    public void A_complete_correct_archive_is_not_requested_again()
    {
        var archives = Prepare(4000, 2000);
        Directory.CreateDirectory(world.Cache);
        File.WriteAllBytes(CachePath("m1_0_1"), archives[0]);
        // Finds the first archive complete and sets its start to its full length, so the run below
        // has only the second one left to request.
        world.Manager.CheckUpdateModule();

        var run = Download();

        Assert.Equal(1, run.Finished);
        Assert.Equal(["m2_0_1.zip"], world.Server.Requests.Select(r => r.Path));
    }

    [Fact]
    public void A_cut_download_fails_keeps_its_bytes_and_resumes_from_them_on_the_next_run()
    {
        var archive = Prepare(1_500_000)[0];
        // The fault applies once, so the second run gets an undisturbed answer from the same
        // server.
        world.Server.Faults.Add(FaultRule.CutAfter("m1_0_1.zip", 600_000, times: 1));
        world.Manager.CheckUpdateModule();

        var first = Download();
        var kept = new FileInfo(CachePath("m1_0_1")).Length;

        Assert.Equal(0, first.Finished);
        Assert.Equal("m1_0_1", Assert.Single(first.Errors).Step);
        // Only a range is asserted because the number of bytes that reach the disk before the cut
        // is not fixed; the later assertions work from the measured length.
        Assert.InRange(kept, 1, 1_499_999);
        // A failed run leaves the stop flag set, and the next DownloadFiles has to clear it, as
        // the assertion after the second run shows.
        Assert.True(world.Manager.StopDownload);

        using var cap = new LogCapture();
        Assert.Equal(1_500_000 - kept, world.Manager.CheckUpdateModule());
        var second = Download();

        Assert.Equal(1, second.Finished);
        Assert.False(world.Manager.StopDownload);
        Assert.Equal(archive, File.ReadAllBytes(CachePath("m1_0_1")));
        // The open-ended range starts at the kept length: with 600,000 bytes on disk the header
        // would read "bytes=600000-".
        Assert.Equal("bytes=" + kept + "-", world.Server.Requests[^1].Range);
        Assert.Contains("download " + world.Server.BaseUrl + "m1_0_1.zip from range:" + kept, cap.Messages(LogLevel.Info));
    }

    [Fact]
    public void A_server_that_ignores_the_range_has_the_archive_restarted_from_zero()
    {
        var archive = Prepare(5000)[0];
        Directory.CreateDirectory(world.Cache);
        File.WriteAllBytes(CachePath("m1_0_1"), archive[..1000]);
        world.Server.Faults.Add(FaultRule.IgnoreRange("m1_0_1.zip"));
        world.Manager.CheckUpdateModule();

        var run = Download();

        Assert.Equal(1, run.Finished);
        // Had the full answer been appended to the 1000 cached bytes, the file would hold 6000
        // bytes; equality shows that they were overwritten.
        Assert.Equal(archive, File.ReadAllBytes(CachePath("m1_0_1")));
    }

    [Fact]
    public void A_range_answer_that_starts_early_fails_and_leaves_the_partial_archive()
    {
        var archive = Prepare(5000)[0];
        Directory.CreateDirectory(world.Cache);
        File.WriteAllBytes(CachePath("m1_0_1"), archive[..1000]);
        world.Server.Faults.Add(FaultRule.EarlyRange("m1_0_1.zip", 100));
        world.Manager.CheckUpdateModule();

        var run = Download();

        var (step, message) = Assert.Single(run.Errors);
        Assert.Equal("m1_0_1", step);
        Assert.Contains("does not continue the file at byte 1000", message);
        // The refused answer must not touch the cache, otherwise the 1000 good bytes could no
        // longer be resumed.
        Assert.Equal(archive[..1000], File.ReadAllBytes(CachePath("m1_0_1")));
    }

    [Fact]
    public void A_missing_archive_ends_the_run_with_its_step_and_later_archives_are_not_written()
    {
        Prepare(3000, 3000);
        File.Delete(world.ServerRoot + "/m1_0_1.zip");
        world.Manager.CheckUpdateModule();

        var run = Download();

        var (step, message) = Assert.Single(run.Errors);
        Assert.Equal("m1_0_1", step);
        Assert.Contains("404", message);
        Assert.Equal(0, run.Finished);
        // The second archive may be absent or present but empty; only written content counts as a
        // failure.
        Assert.False(File.Exists(CachePath("m2_0_1")) && new FileInfo(CachePath("m2_0_1")).Length > 0);
    }

    [Fact]
    public void An_archive_shorter_than_its_step_size_is_refused_by_its_length()
    {
        Prepare(3000);
        ContentFixtures.WriteDescriptor(world.ServerRoot, "m1_0_1", world.ServerRoot + "/m1_0_1.zip", size: 4000);
        // Prepare has already run the web check, so the size is changed in the step entry too; the
        // server still holds 3000 bytes.
        world.Manager.dictWillDownload["m1_0_1"].TotalLength = 4000;
        world.Manager.CheckUpdateModule();

        var run = Download();

        Assert.Contains("announces 3000 bytes where 4000 are still due", Assert.Single(run.Errors).Message);
    }

    [Fact]
    public void Setting_StopDownload_stops_the_job_at_its_next_block_and_ends_the_run_through_the_error_callback()
    {
        var archive = Prepare(1_000_000)[0];
        // The slowed body keeps the transfer unfinished while the test waits for the first bytes
        // and then sets the stop flag.
        world.Server.Faults.Add(FaultRule.Trickle("m1_0_1.zip", 250_000, times: 1));
        world.Manager.CheckUpdateModule();

        var run = Download(wait: false);
        // Waits for real bytes, not the initial zero report, so that something is in the cache to
        // keep; the second condition ends the wait if the run fails early.
        world.StepUntilTransfer(() => run.Progress.Any(p => p.Downloaded > 0) || run.Ended);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        world.Manager.StopDownload = true;
        world.StepUntilTransfer(() => run.Ended, seconds: 10);

        // The stop has to take effect within two seconds, although the wait above allows ten, so a
        // slow stop fails with its measured time.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), "the stop took " + clock.Elapsed);
        Assert.Equal(0, run.Finished);
        Assert.Equal([("m1_0_1", "download stopped")], run.Errors);
        var kept = new FileInfo(CachePath("m1_0_1")).Length;
        Assert.InRange(kept, 1, archive.Length - 1);

        // The worker has let go of the cache: a new run starts at once and resumes from what was kept.
        world.Manager.CheckUpdateModule();
        var again = Download();
        Assert.Equal(1, again.Finished);
        Assert.Empty(again.Errors);
        Assert.Equal(archive, File.ReadAllBytes(CachePath("m1_0_1")));
        Assert.Equal("bytes=" + kept + "-", world.Server.Requests[^1].Range);
    }

    /// <summary>
    /// The last column is the expected error text. An empty text marks the case that has to
    /// succeed, because the transfer stops by itself once the step size is reached.
    /// </summary>
    public static TheoryData<string, FaultRule, string> UnboundedAnswers => new()
    {
        { "a length of 10^15", FaultRule.AnnounceLength("m1_0_1.zip", 1_000_000_000_000_000), "the server announces 1000000000000000 bytes where 200000 are still due" },
        { "a length one short", FaultRule.AnnounceLength("m1_0_1.zip", 199_999), "announces 199999 bytes where 200000 are still due" },
        { "a body with no length that never ends", FaultRule.Endless("m1_0_1.zip"), "" },
    };

    [Theory]
    [MemberData(nameof(UnboundedAnswers))]
    public void A_download_never_writes_more_than_its_step_size(string name, FaultRule fault, string error)
    {
        var archive = Prepare(200_000)[0];
        world.Server.Faults.Add(fault);
        world.Manager.CheckUpdateModule();

        var run = Download();

        // The bound holds in all cases: no more than 200,000 bytes reach the disk, whatever length
        // the server announces or omits.
        Assert.True(new FileInfo(CachePath("m1_0_1")).Length <= archive.Length, name);
        if (error.Length > 0)
        {
            Assert.Contains(error, Assert.Single(run.Errors).Message);
        }
        else
        {
            // The endless body repeats the archive: the first step's size of it is the archive itself.
            Assert.Equal(1, run.Finished);
            Assert.Equal(archive, File.ReadAllBytes(CachePath("m1_0_1")));
        }
    }

    [Fact]
    public void A_run_while_the_previous_worker_is_still_fetching_is_refused()
    {
        var archive = Prepare(40_000)[0];
        world.Server.Faults.Add(FaultRule.Trickle("m1_0_1.zip", 100_000));
        world.Manager.CheckUpdateModule();

        var first = Download(wait: false);
        // Nothing has been stepped since the first call, so the first run is still open; the
        // refusal goes to the second caller's error callback and leaves the first run to finish.
        var second = Download(wait: false);
        world.StepUntilTransfer(() => first.Ended);

        Assert.Equal([("DownloadFiles", "the previous download run has not ended")], second.Errors);
        Assert.Equal(1, first.Finished);
        Assert.Equal(archive, File.ReadAllBytes(CachePath("m1_0_1")));
    }

    [Fact]
    public void Progress_reaches_the_scripts_at_most_every_fifth_of_a_second_of_game_time()
    {
        Prepare(30_000);
        world.Server.Faults.Add(FaultRule.Trickle("m1_0_1.zip", 60_000));
        world.Manager.CheckUpdateModule();
        var frames = new List<int>();
        var done = false;
        // Notes the frame of each report, since the limit is measured in game time and not in
        // wall-clock time.
        world.Manager.DownloadFiles((_, _, _) => frames.Add(Time.frameCount), () => done = true, null);
        world.StepUntilTransfer(() => done);

        // With fewer than two reports there would be no pairs, and the spacing check below would
        // pass without testing anything.
        Assert.True(frames.Count >= 2);
        // 0.2 s at 1/30 s a frame: at least 6 frames apart.
        Assert.All(frames.Zip(frames.Skip(1)), p => Assert.True(p.Second - p.First >= 6));
    }

    [Fact]
    public void The_verification_reports_the_first_missing_or_wrong_archive_in_step_order()
    {
        var archives = Prepare(1000, 1000);
        Directory.CreateDirectory(world.Cache);
        File.WriteAllBytes(CachePath("m1_0_1"), archives[0]);
        var calls = new List<(string?, string?)>();

        world.Manager.CheckDownloadFile((s, m) => calls.Add((s, m)));
        // Puts the first archive's bytes under the second step: the file now exists with the right
        // length, so only its hash can give it away.
        File.WriteAllBytes(CachePath("m2_0_1"), archives[0]);
        world.Manager.CheckDownloadFile((s, m) => calls.Add((s, m)));
        // Makes the expected hash that of the cached bytes, in upper case, after which the third
        // verification accepts both archives.
        world.Manager.dictWillDownload["m2_0_1"].Hash = ContentFixtures.Md5(archives[0]).ToUpperInvariant();
        world.Manager.CheckDownloadFile((s, m) => calls.Add((s, m)));

        Assert.Equal([("m2_0_1", "file can't find!!!"), ("m2_0_1", "file hash can't match!!!"), (null, null)], calls);
    }

    [Fact]
    public void The_verification_of_no_steps_logs_its_begin_and_end()
    {
        using var cap = new LogCapture();
        (string?, string?)? verdict = ("x", "x");

        // The verdict starts as ("x", "x") so that a callback that never came cannot pass for the
        // (null, null) of success.
        world.Manager.CheckDownloadFile((s, m) => verdict = (s, m));

        Assert.Equal((null, null), verdict);
        Assert.Equal(["[CheckDownloadFile] begin", "[CheckDownloadFile] end"], cap.Messages(LogLevel.Info).Where(m => m.StartsWith("[CheckDownloadFile]", StringComparison.Ordinal)));
    }

    [Fact]
    public void InitCache_deletes_step_folders_and_keeps_archives()
    {
        Directory.CreateDirectory(world.Cache + "/m_0_1/deep");
        File.WriteAllText(world.Cache + "/m_0_1/deep/x.txt", "x");
        File.WriteAllText(world.Cache + "/m_0_1.zip", "zip");

        world.Manager.InitCache();

        // The folder m_0_1 goes with its nested content, while the archive of the same step stays
        // for a later run to use.
        Assert.Equal(["m_0_1.zip"], ContentFixtures.Snapshot(world.Cache).Keys);
    }
}
