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

    public static TheoryData<string> HostileArchives => ["bad CRC", "duplicate name", "duplicate after normalising", "symbolic link", "fifo", "longer than its header", "reserved name", "line break in the name"];

    /// <summary>Writes an archive whose second entry is hostile in the named way; the first entry is plain.</summary>
    private string WriteHostile(string kind)
    {
        var archive = world.Root + "/hostile.zip";
        using (var file = File.Create(archive))
        using (var zip = new ZipArchive(file, ZipArchiveMode.Create))
        {
            void Add(string name, byte[] bytes, int? unixMode = null, CompressionLevel level = CompressionLevel.NoCompression)
            {
                var entry = zip.CreateEntry(name, level);
                if (unixMode is { } mode)
                    entry.ExternalAttributes = mode << 16;
                using var stream = entry.Open();
                stream.Write(bytes);
            }
            Add("first.txt", Bytes("first"));
            switch (kind)
            {
                case "bad CRC":
                    Add("payload.bin", Bytes("PAYLOAD-PAYLOAD"));
                    break;
                case "duplicate name":
                    Add("first.txt", Bytes("second copy"));
                    break;
                case "duplicate after normalising":
                    Add("/first.txt", Bytes("second copy"));
                    break;
                case "symbolic link":
                    Add("link.txt", Bytes("/etc/passwd"), unixMode: 0xA000 | 0x1FF);
                    break;
                case "fifo":
                    Add("pipe", [], unixMode: 0x1000 | 0x1A4);
                    break;
                case "longer than its header":
                    Add("grown.bin", Bytes("0123456789"));
                    break;
                case "line break in the name":
                    Add("bad\nname.txt", Bytes("x"));
                    break;
                case "reserved name":
                    Add(ZipStepExtractor.CompletionMarkName, Bytes("forged\t1\tfirst.txt\n"));
                    break;
            }
            Add("after.txt", Bytes("after"));
        }
        if (kind == "bad CRC")
        {
            // Stored data: flip one byte of the payload where it lies in the archive, leaving the headers as written.
            var bytes = File.ReadAllBytes(archive);
            var at = bytes.AsSpan().IndexOf("PAYLOAD-PAYLOAD"u8);
            bytes[at + 3] ^= 0x20;
            File.WriteAllBytes(archive, bytes);
        }
        if (kind == "longer than its header")
            PatchSizes(archive, "grown.bin", 4);
        return archive;
    }

    // Makes the entry's headers claim a smaller size (compressed and uncompressed) than its stored data has.
    private static void PatchSizes(string archive, string name, uint size)
    {
        var bytes = File.ReadAllBytes(archive);
        var nameBytes = Encoding.UTF8.GetBytes(name);
        for (var i = 0; i + 4 <= bytes.Length; i++)
        {
            var signature = BitConverter.ToUInt32(bytes, i);
            var (sizesAt, nameLengthAt, nameAt) = signature switch
            {
                0x04034b50 => (i + 18, i + 26, i + 30),
                0x02014b50 => (i + 20, i + 28, i + 46),
                _ => (-1, -1, -1),
            };
            if (sizesAt < 0 || BitConverter.ToUInt16(bytes, nameLengthAt) != nameBytes.Length || !bytes.AsSpan(nameAt, nameBytes.Length).SequenceEqual(nameBytes))
                continue;
            BitConverter.TryWriteBytes(bytes.AsSpan(sizesAt + 4, 4), size);
        }
        File.WriteAllBytes(archive, bytes);
    }

    [Theory]
    [MemberData(nameof(HostileArchives))]
    public void A_hostile_entry_fails_the_archive_leaves_no_completion_mark_and_nothing_after_it(string kind)
    {
        var archive = WriteHostile(kind);
        using var cap = new LogCapture();

        var outcome = Unzip(archive);

        Assert.True(outcome.Failure, kind);
        Assert.False(outcome.Complete);
        Assert.Null(ZipStepExtractor.ReadCompletionMark(Target));
        Assert.False(File.Exists(Target + "after.txt"));
        Assert.Equal("first", File.ReadAllText(Target + "first.txt"));
        Assert.False(File.Exists(Target + "link.txt") && new FileInfo(Target + "link.txt").LinkTarget is not null);
        Assert.True(cap.Contains("[ZipStepExtractor] " + archive), kind);
    }

    [Fact]
    public void Entries_that_unpack_past_the_size_bound_fail_before_anything_is_written()
    {
        var archive = world.Root + "/zeros.zip";
        ContentFixtures.WriteZip(archive, CompressionLevel.Optimal, ("small.txt", Bytes("s")), ("zeros.bin", new byte[3_000_000]));
        Assert.True(new FileInfo(archive).Length < 30_000);
        int? begin = null;
        bool complete = false, failure = false;
        using var cap = new LogCapture();

        var routine = ZipUtils.Unzip(archive, Target, n => begin = n, null, () => complete = true, () => failure = true, maxTotalBytes: 2_000_000);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (routine.MoveNext() && clock.Elapsed < TimeSpan.FromSeconds(30))
            Thread.Sleep(1);

        Assert.True(failure);
        Assert.False(complete);
        Assert.Null(begin);
        Assert.False(Directory.Exists(Target));
        Assert.True(cap.Contains("the entries unpack to 3000001 bytes, more than the bound of 2000000 bytes"));
    }

    [Fact]
    public void A_whole_extraction_leaves_a_completion_mark_with_each_files_digest_and_size()
    {
        var archive = world.Root + "/marked.zip";
        ContentFixtures.WriteZip(archive, CompressionLevel.Optimal, ("a.txt", Bytes("alpha")), ("dir\\b.bin", Bytes("beta!")));

        Assert.True(Unzip(archive).Complete);

        var mark = ZipStepExtractor.ReadCompletionMark(Target)!;
        Assert.Equal((ContentFixtures.Md5(Bytes("alpha")), 5L), mark["a.txt"]);
        Assert.Equal((ContentFixtures.Md5(Bytes("beta!")), 5L), mark["dir/b.bin"]);
        Assert.Equal(2, mark.Count);

        // Unpacking again starts by taking the old mark away: a failed second run is not vouched for.
        ContentFixtures.WriteZip(archive, CompressionLevel.Fastest, ("a.txt", Bytes("alpha")), ("../out.txt", Bytes("x")));
        Assert.True(Unzip(archive).Failure);
        Assert.Null(ZipStepExtractor.ReadCompletionMark(Target));
    }

    [Fact]
    public void Disposing_the_routine_stops_the_worker_inside_a_large_entry_and_closes_the_archive()
    {
        const long size = 512L << 20;
        var archive = world.Root + "/large.zip";
        using (var file = File.Create(archive))
        using (var zip = new ZipArchive(file, ZipArchiveMode.Create))
        using (var entry = zip.CreateEntry("zeros.bin", CompressionLevel.Optimal).Open())
        {
            var block = new byte[1 << 20];
            for (long written = 0; written < size; written += block.Length)
                entry.Write(block);
        }
        bool complete = false, failure = false;
        var routine = ZipUtils.UnzipAsync(archive, Target, null, null, () => complete = true, () => failure = true);
        Assert.True(routine.MoveNext());
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!(File.Exists(Target + "zeros.bin") && new FileInfo(Target + "zeros.bin").Length > 0) && clock.Elapsed < TimeSpan.FromSeconds(30))
            Thread.Yield();

        ((IDisposable)routine).Dispose();

        Assert.True(new FileInfo(Target + "zeros.bin").Length < size, "the worker wrote the whole entry before it was stopped");
        Assert.False(complete);
        Assert.False(failure);
        Assert.Null(ZipStepExtractor.ReadCompletionMark(Target));
        using (new FileStream(archive, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
        }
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
