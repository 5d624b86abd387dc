using System.Text;

namespace Reef.Tests.Assets.Bundles;

/// <summary>
/// A file stream that XORs array bytes 64..127 with a key on every block read that starts at position 0,
/// and overrides nothing else: the shape of the descrambling stream the host hands to the engine.
/// </summary>
internal sealed class XorOnFirstBlockStream(string path, string key) : FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read)
{
    public override int Read(byte[] array, int offset, int count)
    {
        var position = Position;
        var n = base.Read(array, offset, count);
        if (position <= 0) BundleScramble.Apply(array, key);
        return n;
    }
}

internal static class BundleScramble
{
    public static void Apply(byte[] buffer, string key)
    {
        var k = Encoding.UTF8.GetBytes(key);
        if (buffer.Length < 128 || k.Length == 0) return;
        for (var i = 64; i < 128; i++) buffer[i] ^= k[i % k.Length];
    }
}

/// <summary>Hands out at most a few bytes per read and records every read's position and size.</summary>
internal sealed class ChunkingStream(Stream inner, int chunk) : Stream
{
    public List<(long Position, int Count)> Reads { get; } = [];

    public bool Disposed { get; private set; }

    public override bool CanRead => !Disposed;
    public override bool CanSeek => !Disposed;
    public override bool CanWrite => false;
    public override long Length => inner.Length;

    public override long Position
    {
        get => inner.Position;
        set => inner.Position = value;
    }

    public override int Read(byte[] buffer, int offset, int count)
    {
        var position = inner.Position;
        var n = inner.Read(buffer, offset, Math.Min(count, chunk));
        Reads.Add((position, n));
        return n;
    }

    public bool TouchedRange(long start, long length) =>
        Reads.Any(r => r.Count > 0 && r.Position < start + length && r.Position + r.Count > start);

    public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);
    public override void Flush() { }
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        Disposed = true;
        if (disposing) inner.Dispose();
        base.Dispose(disposing);
    }
}

/// <summary>A temporary folder removed on dispose.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "reef-bundles-" + Guid.NewGuid().ToString("N"));

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A stream a failed test left open; the OS temp cleaner takes it.
        }
    }
}
