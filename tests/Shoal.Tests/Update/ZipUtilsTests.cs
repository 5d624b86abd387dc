using System.IO.Compression;
using System.Text;
using Reef.Core;

namespace Shoal.Tests.Update;

[Collection(EngineCollection.Name)]
public sealed class ZipUtilsTests : IDisposable
{
    private readonly UpdateWorld world = new();

    public void Dispose() => world.Dispose();

    private string Target => world.Cache + "/step/";

    private sealed record Outcome(int? Begin, List<int> Progress, bool Complete, bool Failure, int Steps);

    private Outcome Unzip(string archive)
    {
        int? begin = null;
        var progress = new List<int>();
        bool complete = false, failure = false;
        var routine = ZipUtils.UnzipAsync(archive, Target, n => begin = n, progress.Add, () => complete = true, () => failure = true);
        var steps = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            steps++;
            if (!routine.MoveNext())
                break;
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the extraction did not end");
            Thread.Sleep(1);
        }
        return new Outcome(begin, progress, complete, failure, steps);
    }

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    [Theory]
    [InlineData("../x")]
    [InlineData("a\\..\\..\\x")]
    [InlineData("a/../../x")]
    [InlineData("/../x")]
    [InlineData("C:\\..\\x")]
    public void An_entry_that_would_leave_the_target_fails_the_archive_and_writes_nothing_outside(string name)
    {
        var archive = world.Root + "/bad.zip";
        ContentFixtures.WriteZip(archive, CompressionLevel.Fastest, ("good.txt", Bytes("first")), (name, Bytes("escaped")), ("after.txt", Bytes("never")));
        using var cap = new LogCapture();

        var outcome = Unzip(archive);

        Assert.True(outcome.Failure);
        Assert.False(outcome.Complete);
        Assert.Equal(["good.txt"], ContentFixtures.Snapshot(Target).Keys);
        Assert.DoesNotContain(Directory.GetFiles(world.Root, "*", SearchOption.AllDirectories), f => File.ReadAllText(f) == "escaped");
        Assert.True(cap.Contains("[UnzipAsync] failure:" + archive + " " + Target));
        // The archive was closed when the extraction stopped: an exclusive open succeeds.
        using (new FileStream(archive, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
        }
    }

    [Theory]
    [InlineData("/lead.txt", "lead.txt")]
    [InlineData("//dir/lead.txt", "dir/lead.txt")]
    [InlineData("\\dir\\back.txt", "dir/back.txt")]
    [InlineData("C:/drive.txt", "drive.txt")]
    [InlineData("C:\\dir\\drive.txt", "dir/drive.txt")]
    [InlineData("./dot.txt", "dot.txt")]
    [InlineData("a/./b/../c.txt", "a/c.txt")]
    public void Leading_separators_drive_roots_and_dot_segments_are_dropped_and_the_entry_is_written_inside(string name, string written)
    {
        var archive = world.Root + "/rooted.zip";
        ContentFixtures.WriteZip(archive, CompressionLevel.Fastest, ("first.txt", Bytes("first")), (name, Bytes("inside")), ("after.txt", Bytes("after")));

        var outcome = Unzip(archive);

        Assert.True(outcome.Complete);
        Assert.False(outcome.Failure);
        Assert.Equal(new[] { ZipStepExtractor.CompletionMarkName, "after.txt", "first.txt", written }.Order(StringComparer.Ordinal), ContentFixtures.Snapshot(Target).Keys);
        Assert.Equal("inside", File.ReadAllText(Target + written));
    }

    [Theory]
    [InlineData(CompressionLevel.NoCompression)]
    [InlineData(CompressionLevel.Optimal)]
    public void Stored_and_deflated_entries_come_out_byte_for_byte_with_backslashes_as_separators(CompressionLevel level)
    {
        var big = Enumerable.Range(0, 300_000).Select(i => (byte)(i % 251)).ToArray();
        var archive = world.Root + "/ok.zip";
        ContentFixtures.WriteZip(archive, level, ("dir\\inner\\big.bin", big), ("top.txt", Bytes("top")), ("empty/", []), ("a//b.txt", Bytes("collapsed")));

        var outcome = Unzip(archive);

        Assert.True(outcome.Complete);
        Assert.False(outcome.Failure);
        Assert.Equal(big, File.ReadAllBytes(Target + "dir/inner/big.bin"));
        Assert.Equal("top", File.ReadAllText(Target + "top.txt"));
        Assert.Equal("collapsed", File.ReadAllText(Target + "a/b.txt"));
        Assert.False(Directory.Exists(Target + "empty"));
    }

    [Fact]
    public void Entries_are_reported_in_order_with_begin_index_and_end_notifications()
    {
        var archive = world.Root + "/three.zip";
        ContentFixtures.WriteZip(archive, CompressionLevel.Fastest, ("a", Bytes("1")), ("b", Bytes("2")), ("c", Bytes("3")));
        using var cap = new LogCapture();

        var outcome = Unzip(archive);

        Assert.Equal(3, outcome.Begin);
        Assert.Equal([0, 0, 1, 2, 3], outcome.Progress);
        Assert.True(outcome.Complete);
        Assert.Equal(
            ["[UnzipAsync]----:" + archive + " " + Target, "[UnzipAsync] begin:" + archive + " " + Target, "[UnzipAsync] complete:" + archive + " " + Target],
            cap.Messages(LogLevel.Info).Where(m => m.StartsWith("[UnzipAsync]", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_routine_does_nothing_until_it_is_run_and_an_empty_archive_completes_without_a_folder()
    {
        var archive = world.Root + "/empty.zip";
        ContentFixtures.WriteZip(archive, CompressionLevel.Fastest);
        using var cap = new LogCapture();
        var routine = ZipUtils.UnzipAsync(archive, Target, null, null, null, null);
        Assert.Empty(cap.Entries);

        var outcome = Unzip(archive);

        Assert.Equal(0, outcome.Begin);
        Assert.Equal([0, 0], outcome.Progress);
        Assert.True(outcome.Complete);
        Assert.False(Directory.Exists(Target));
        GC.KeepAlive(routine);
    }

    [Fact]
    public void An_encrypted_entry_fails_the_archive()
    {
        var archive = world.Root + "/locked.zip";
        ContentFixtures.WriteZip(archive, CompressionLevel.NoCompression, ("plain.txt", Bytes("plain")), ("secret.txt", Bytes("secret")));
        ContentFixtures.PatchEntry(archive, "secret.txt", setFlags: 1);

        var outcome = Unzip(archive);

        Assert.True(outcome.Failure);
        Assert.False(File.Exists(Target + "secret.txt"));
    }

    [Fact]
    public void An_entry_with_a_compression_the_reader_does_not_know_fails_the_archive()
    {
        var archive = world.Root + "/lzma.zip";
        ContentFixtures.WriteZip(archive, CompressionLevel.NoCompression, ("odd.bin", Bytes("odd")));
        ContentFixtures.PatchEntry(archive, "odd.bin", method: 14);

        var outcome = Unzip(archive);

        Assert.True(outcome.Failure);
        Assert.False(File.Exists(Target + "odd.bin"));
    }

    [Fact]
    public void A_file_that_cannot_be_written_fails_the_archive_and_stops_there()
    {
        var archive = world.Root + "/blocked.zip";
        ContentFixtures.WriteZip(archive, CompressionLevel.Fastest, ("blocked", Bytes("b")), ("later.txt", Bytes("l")));
        Directory.CreateDirectory(Target + "blocked");

        var outcome = Unzip(archive);

        Assert.True(outcome.Failure);
        Assert.Equal([0], outcome.Progress);
        Assert.False(File.Exists(Target + "later.txt"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_missing_or_unreadable_archive_fails_without_begin(bool exists)
    {
        var archive = world.Root + "/broken.zip";
        if (exists)
            File.WriteAllText(archive, "this is not a zip archive");

        var outcome = Unzip(archive);

        Assert.Null(outcome.Begin);
        Assert.True(outcome.Failure);
    }

    [Theory]
    [InlineData("/t/step", "x/y", "/t/step/x/y")]
    [InlineData("/t/step/", "x", "/t/step/x")]
    [InlineData("/t/step", "../step2/x", null)]
    [InlineData("/t/step", "..", null)]
    public void Joined_paths_must_lie_below_the_root_plus_a_separator(string root, string relative, string? expected)
    {
        Assert.Equal(expected, ContentPaths.JoinInside(root, relative));
    }
}
