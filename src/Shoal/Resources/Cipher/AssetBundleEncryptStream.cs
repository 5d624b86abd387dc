using Shoal;

namespace AssetManager;

/// <summary>
/// A read-only file stream over a scrambled asset bundle that hands out the plain bundle: whatever bytes a read
/// returns are descrambled by their file position, so file bytes 64 to 127 come out plain however the reader splits
/// its reads and whichever read path it takes (array, span, single byte, asynchronous, begin/end, copy). Seek,
/// position, length and dispose are the plain file stream's. The stream owns its file handle; the bundle cache
/// disposes it when the bundle is released. Not for concurrent reads, like any file stream.
/// </summary>
public class AssetBundleEncryptStream : FileStream
{
    /// <summary>The key name of the bundle this stream reads (the bundle name as the cache was asked for it).</summary>
    public readonly string key;

    private readonly byte[] keyBytes;
    private readonly bool scrambled;

    // The file stream's own implementations route some read paths through others (a span read may land in the
    // array read of a derived stream). Only the outermost read descrambles, so no byte is XORed twice.
    private int depth;

    /// <summary>Opens the bundle file at <paramref name="path"/> for reading with the host's content keys; a missing file throws.</summary>
    public AssetBundleEncryptStream(string path, string key)
        : this(path, key, EncryptConfig.Keys)
    {
    }

    /// <summary>Opens the bundle file at <paramref name="path"/> for reading under <paramref name="keys"/>; a missing file throws.</summary>
    public AssetBundleEncryptStream(string path, string key, ContentKeys keys)
        : base(path, FileMode.Open, FileAccess.Read, FileShare.Read)
    {
        ArgumentNullException.ThrowIfNull(keys);
        this.key = key;
        keyBytes = string.IsNullOrEmpty(key) ? [] : keys.GetKeyBytes(key);
        // Other readers may share the file, writers may not, so the length seen now holds for the stream's life.
        scrambled = keyBytes.Length > 0 && Length >= XorEncrypt.ScrambleEnd;
    }

    /// <inheritdoc />
    public override int Read(byte[] buffer, int offset, int count)
    {
        ValidateBufferArguments(buffer, offset, count);
        if (depth > 0)
            return base.Read(buffer, offset, count);
        long position = Position;
        depth++;
        try
        {
            int n = base.Read(buffer, offset, count);
            Descramble(buffer.AsSpan(offset, n), position);
            return n;
        }
        finally
        {
            depth--;
        }
    }

    /// <inheritdoc />
    public override int Read(Span<byte> buffer)
    {
        if (depth > 0)
            return base.Read(buffer);
        long position = Position;
        depth++;
        try
        {
            int n = base.Read(buffer);
            Descramble(buffer[..n], position);
            return n;
        }
        finally
        {
            depth--;
        }
    }

    /// <inheritdoc />
    public override int ReadByte()
    {
        if (depth > 0)
            return base.ReadByte();
        long position = Position;
        depth++;
        try
        {
            int b = base.ReadByte();
            if (b < 0)
                return b;
            Span<byte> one = [(byte)b];
            Descramble(one, position);
            return one[0];
        }
        finally
        {
            depth--;
        }
    }

    // The asynchronous paths read synchronously: the file is local, and one code path keeps the position that the
    // descramble depends on exact.
    /// <inheritdoc />
    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
    {
        ValidateBufferArguments(buffer, offset, count);
        if (cancellationToken.IsCancellationRequested)
            return Task.FromCanceled<int>(cancellationToken);
        try
        {
            return Task.FromResult(Read(buffer, offset, count));
        }
        catch (Exception e)
        {
            return Task.FromException<int>(e);
        }
    }

    /// <inheritdoc />
    public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        if (cancellationToken.IsCancellationRequested)
            return ValueTask.FromCanceled<int>(cancellationToken);
        try
        {
            return ValueTask.FromResult(Read(buffer.Span));
        }
        catch (Exception e)
        {
            return ValueTask.FromException<int>(e);
        }
    }

    /// <inheritdoc />
    public override IAsyncResult BeginRead(byte[] buffer, int offset, int count, AsyncCallback? callback, object? state) =>
        TaskToAsyncResult.Begin(ReadAsync(buffer, offset, count, CancellationToken.None), callback, state);

    /// <inheritdoc />
    public override int EndRead(IAsyncResult asyncResult) => TaskToAsyncResult.End<int>(asyncResult);

    /// <inheritdoc />
    public override void CopyTo(Stream destination, int bufferSize)
    {
        ArgumentNullException.ThrowIfNull(destination);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bufferSize);
        var chunk = new byte[bufferSize];
        int n;
        while ((n = Read(chunk, 0, chunk.Length)) > 0)
            destination.Write(chunk, 0, n);
    }

    /// <inheritdoc />
    public override async Task CopyToAsync(Stream destination, int bufferSize, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(destination);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bufferSize);
        var chunk = new byte[bufferSize];
        int n;
        while ((n = await ReadAsync(chunk.AsMemory(), cancellationToken).ConfigureAwait(false)) > 0)
            await destination.WriteAsync(chunk.AsMemory(0, n), cancellationToken).ConfigureAwait(false);
    }

    private void Descramble(Span<byte> read, long position)
    {
        if (scrambled)
            XorEncrypt.XorAt(read, position, keyBytes);
    }
}
