/*
 * Checks that a stream over a scrambled bundle file hands back the plain bytes whichever read call
 * is used. The constructor writes 1000 random bytes, scrambled by XorEncrypt.Xor256 under the
 * bundle name, to a temporary file and keeps the plain copy for comparison. Paths gives a delegate
 * for each way of reading, and the theories pick one by its name. The tests then vary chunk size,
 * seek position, buffer offset and key name around file bytes 64 to 127, the range that the
 * scramble changes.
 */
using AssetManager;

namespace Shoal.Tests.Resources;

public sealed class AssetBundleEncryptStreamTests : IDisposable
{
    private const string BundleName = "ui/fish_atlas";
    private static readonly ContentKeys Keys = ContentKeys.Default;

    private readonly TempFolder temp = new();
    private readonly byte[] plain;
    private readonly string path;

    public AssetBundleEncryptStreamTests()
    {
        plain = new byte[1000];
        // The fixed seed gives the same bytes in each run, so a failure can be repeated.
        new Random(42).NextBytes(plain);
        // Xor256 works in place, so it gets a clone; scrambling plain itself would ruin the
        // expected value of the tests.
        var stored = (byte[])plain.Clone();
        XorEncrypt.Xor256(stored, BundleName, Keys);
        path = temp.File("fish_atlas.ab");
        File.WriteAllBytes(path, stored);
    }

    public void Dispose() => temp.Dispose();

    public delegate int ReadPath(Stream stream, byte[] buffer, int offset, int count);

    /// <summary>
    /// Theory data carries the names rather than the delegates, and the tests look the delegate up
    /// in Paths. As a property it is evaluated on access, so it may stand above the initializer of
    /// Paths.
    /// </summary>
    public static TheoryData<string> ReadPaths => new(Paths.Keys);

    private static readonly Dictionary<string, ReadPath> Paths = new()
    {
        ["array"] = (s, b, o, c) => s.Read(b, o, c),
        ["span"] = (s, b, o, c) => s.Read(b.AsSpan(o, c)),
        ["byte"] = (s, b, o, c) =>
        {
            // ReadByte returns -1 at the end of the stream, which is turned into the 0 that the
            // other delegates return there. At most one byte is read however large the count, so
            // callers must accept short reads.
            int v = s.ReadByte();
            if (v < 0)
                return 0;
            b[o] = (byte)v;
            return 1;
        },
        ["async array"] = (s, b, o, c) => s.ReadAsync(b, o, c).GetAwaiter().GetResult(),
        ["async memory"] = (s, b, o, c) => s.ReadAsync(b.AsMemory(o, c)).AsTask().GetAwaiter().GetResult(),
        ["begin/end"] = (s, b, o, c) => s.EndRead(s.BeginRead(b, o, c, null, null)),
    };

    [Theory]
    [MemberData(nameof(ReadPaths))]
    public void Any_chunking_of_reads_yields_the_plain_bundle(string readPath)
    {
        // The sizes put read borders on and beside the edges of the scrambled range. With chunk 7,
        // for example, full reads start at 0, 7 and so on up to 63, and the read of 63 to 69
        // starts plain and ends scrambled. 4096 is more than the whole file.
        foreach (int chunk in new[] { 1, 3, 7, 63, 64, 65, 100, 127, 128, 129, 4096 })
        {
            Assert.Equal(plain, ReadAll(Paths[readPath], chunk, offset: 5));
        }
    }

    [Theory]
    [MemberData(nameof(ReadPaths))]
    public void Reads_leave_the_callers_bytes_around_the_read_untouched(string readPath)
    {
        using var stream = new AssetBundleEncryptStream(path, BundleName, Keys);
        var buffer = new byte[300];
        Array.Fill(buffer, (byte)0xEE);

        // A read into the middle of a buffer from file position 0: only the bytes read change, and they are plain.
        int n = Paths[readPath](stream, buffer, 100, 10);

        // n may be less than the 10 asked for, as the "byte" delegate gives 1, so the untouched
        // tail is taken to begin at 100 + n.
        Assert.Equal(plain[..n], buffer[100..(100 + n)]);
        Assert.All(buffer[..100], b => Assert.Equal(0xEE, b));
        Assert.All(buffer[(100 + n)..], b => Assert.Equal(0xEE, b));
    }

    [Fact]
    public void Random_seeks_and_read_sizes_over_every_path_give_the_plain_bytes()
    {
        var random = new Random(3);
        var paths = Paths.Values.ToArray();
        using var stream = new AssetBundleEncryptStream(path, BundleName, Keys);
        for (int i = 0; i < 300; i++)
        {
            // Position is at most 199 and count at most 149, so a read ends by byte 348, well
            // inside the 1000-byte file, while many reads touch or cross 64 to 127.
            int position = random.Next(0, 200);
            int count = random.Next(1, 150);
            stream.Seek(position, SeekOrigin.Begin);
            var buffer = new byte[count];
            int n = paths[i % paths.Length](stream, buffer, 0, count);

            Assert.Equal(plain[position..(position + n)], buffer[..n]);
            // Position must advance by the bytes returned, not by those asked for, since the key
            // byte depends on the place in the file.
            Assert.Equal(position + n, stream.Position);
        }
    }

    [Fact]
    public void Reading_from_the_start_again_after_a_seek_is_plain_again()
    {
        using var stream = new AssetBundleEncryptStream(path, BundleName, Keys);
        var first = new byte[256];
        var second = new byte[256];

        stream.ReadExactly(first);
        // The first read has gone past the scrambled range; the seek must bring the key position
        // back too, or the second pass would differ at 64 to 127.
        stream.Seek(0, SeekOrigin.Begin);
        stream.ReadExactly(second);

        Assert.Equal(plain[..256], first);
        Assert.Equal(plain[..256], second);
    }

    [Fact]
    public async Task Copying_the_stream_and_reading_it_through_a_reader_give_the_plain_bundle()
    {
        using (var stream = new AssetBundleEncryptStream(path, BundleName, Keys))
        {
            var copy = new MemoryStream();
            stream.CopyTo(copy, 50);
            Assert.Equal(plain, copy.ToArray());
        }
        using (var stream = new AssetBundleEncryptStream(path, BundleName, Keys))
        {
            var copy = new MemoryStream();
            await stream.CopyToAsync(copy, 70);
            Assert.Equal(plain, copy.ToArray());
        }
        using (var stream = new AssetBundleEncryptStream(path, BundleName, Keys))
        using (var reader = new BinaryReader(new BufferedStream(stream, 33)))
        {
            Assert.Equal(plain, reader.ReadBytes(plain.Length));
        }
    }

    [Fact]
    public void Another_key_descrambles_only_bytes_64_to_127_wrongly()
    {
        using var stream = new AssetBundleEncryptStream(path, "ui/other", Keys);
        var read = new byte[plain.Length];

        stream.ReadExactly(read);

        Assert.Equal(plain[..64], read[..64]);
        // The wrong name gives a wrong key, so XOR leaves noise here, without an error. The bytes
        // on both sides match because they are stored plain.
        Assert.NotEqual(plain[64..128], read[64..128]);
        Assert.Equal(plain[128..], read[128..]);
        Assert.Equal("ui/other", stream.key);
    }

    [Fact]
    public void A_file_shorter_than_128_bytes_is_read_as_stored()
    {
        // 127 bytes is one short of the length at which scrambling starts, so the file is stored
        // plain and the stream must not apply the key to bytes 64 to 126.
        var small = plain[..127];
        var smallPath = temp.File("small.ab");
        File.WriteAllBytes(smallPath, small);

        using var stream = new AssetBundleEncryptStream(smallPath, BundleName, Keys);
        var read = new byte[200];
        int n = stream.Read(read, 0, read.Length);

        Assert.Equal(small, read[..n]);
    }

    [Fact]
    public void The_stream_is_read_only_shares_reading_and_a_missing_file_throws()
    {
        using var stream = new AssetBundleEncryptStream(path, BundleName, Keys);
        // Opening this second handle while the first is live is itself the check: it would throw
        // if the stream had locked the file against readers or held it for writing.
        using var other = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);

        Assert.False(stream.CanWrite);
        Assert.Equal(plain.Length, stream.Length);
        Assert.Throws<FileNotFoundException>(() => new AssetBundleEncryptStream(temp.File("absent.ab"), BundleName, Keys));
    }

    private byte[] ReadAll(ReadPath read, int chunk, int offset)
    {
        using var stream = new AssetBundleEncryptStream(path, BundleName, Keys);
        var result = new MemoryStream();
        // Three spare bytes follow the chunk and offset bytes precede it, so a buffer index never
        // equals the file position by accident. The loop ends on the first read of 0 bytes, not on
        // a short read.
        var buffer = new byte[chunk + offset + 3];
        while (true)
        {
            int n = read(stream, buffer, offset, chunk);
            if (n == 0)
                return result.ToArray();
            result.Write(buffer, offset, n);
        }
    }
}
