/*
 * Serves a byte array as a stream without length or seeking, so that readers can be tested where
 * the number of bytes left cannot be asked for.
 */
namespace Shoal.Tests.Resources;

/// <summary>A stream over bytes that can only be read forward, as a network or pipe stream is: no length, no seeking.</summary>
internal sealed class ForwardOnlyStream(byte[] bytes) : Stream
{
    private int position;

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    /// <summary>
    /// Throws instead of giving a number, so a reader that uses Length without checking CanSeek
    /// fails the test.
    /// </summary>
    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count)
    {
        // Gives at most what remains: with 5 bytes, position 3 and a count of 4 it returns 2, and
        // the next call returns 0, which callers take as the end.
        var n = Math.Min(count, bytes.Length - position);
        Array.Copy(bytes, position, buffer, offset, n);
        position += n;
        return n;
    }

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
