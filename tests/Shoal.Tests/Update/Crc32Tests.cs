/*
 * Checks Crc32 against the published check value and against the checksums ZipArchive stores for
 * the same random payloads, appended whole and in pieces.
 */
using System.IO.Compression;
using System.Text;

namespace Shoal.Tests.Update;

public sealed class Crc32Tests
{
    [Fact]
    public void The_check_value_of_the_zip_crc_is_met()
    {
        var crc = new Crc32();
        crc.Append(Encoding.ASCII.GetBytes("123456789"));

        Assert.Equal(0xCBF43926u, crc.Value);
        Assert.Equal(0u, new Crc32().Value);
    }

    [Fact]
    public void Any_length_in_any_pieces_gives_what_the_zip_writer_stored()
    {
        var random = new Random(5);
        // Gives 44 lengths: 0 to 39, then 255, 256, 1000 and 65,537, so the empty payload is
        // covered too.
        var lengths = Enumerable.Range(0, 40).Concat([255, 256, 1000, 65_537]).ToArray();
        var payloads = lengths.Select(n => random.GetItems<byte>(Enumerable.Range(0, 256).Select(b => (byte)b).ToArray(), n)).ToArray();
        using var memory = new MemoryStream();
        // This block must close before the reader opens, since ZipArchive writes its central
        // directory on Dispose; leaveOpen keeps the memory stream usable.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            for (var i = 0; i < payloads.Length; i++)
            {
                using var entry = zip.CreateEntry("e" + i, CompressionLevel.Fastest).Open();
                entry.Write(payloads[i]);
            }
        }
        memory.Position = 0;
        using var read = new ZipArchive(memory, ZipArchiveMode.Read);

        for (var i = 0; i < payloads.Length; i++)
        {
            var whole = new Crc32();
            whole.Append(payloads[i]);
            var pieces = new Crc32();
            // A length of 16 goes in as 7, 7 and 2; an empty payload skips the loop.
            for (var at = 0; at < payloads[i].Length; at += 7)
                pieces.Append(payloads[i].AsSpan(at, Math.Min(7, payloads[i].Length - at)));
            Assert.Equal(read.GetEntry("e" + i)!.Crc32, whole.Value);
            Assert.Equal(whole.Value, pieces.Value);
        }
    }
}
