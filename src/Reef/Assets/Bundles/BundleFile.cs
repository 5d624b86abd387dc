using System.Buffers.Binary;
using System.Text;

namespace Reef.Assets;

/// <summary>
/// The reading side of the bundle format over a caller's stream. Owns nothing until <see cref="TryOpen"/>
/// succeeds; from then on it keeps the stream and reads entries on demand by seek and read, until disposed.
/// Only Read(byte[], int, int) and Seek are used, because the stream may be a descrambling wrapper that
/// overrides just those.
/// </summary>
internal sealed class BundleFile : IDisposable
{
    private readonly object gate = new();
    private readonly Stream stream;
    private readonly Dictionary<string, BundleEntry> byName;
    private bool disposed;

    private BundleFile(Stream stream, string bundleName, BundleEntry[] entries, Dictionary<string, BundleEntry> byName)
    {
        this.stream = stream;
        BundleName = bundleName;
        Entries = entries;
        this.byName = byName;
    }

    public string BundleName { get; }

    public IReadOnlyList<BundleEntry> Entries { get; }

    public bool IsDisposed => disposed;

    /// <summary>Bytes read from the stream so far, header and table included.</summary>
    public long BytesRead { get; private set; }

    public BundleEntry? Find(string name) => byName.GetValueOrDefault(name);

    /// <summary>
    /// Reads and checks header and table. On failure the stream is left open (it belongs to the caller) and
    /// error says why; a wrong key shows as a failed check of header bytes 64 to 127.
    /// </summary>
    public static bool TryOpen(Stream stream, out BundleFile? file, out string error)
    {
        file = null;
        try
        {
            return TryOpenCore(stream, out file, out error);
        }
        catch (Exception e) when (e is IOException or NotSupportedException or ObjectDisposedException or UnauthorizedAccessException)
        {
            error = "the stream could not be read (" + e.GetType().Name + ": " + e.Message + ")";
            return false;
        }
    }

    private static bool TryOpenCore(Stream stream, out BundleFile? file, out string error)
    {
        file = null;
        if (!stream.CanRead || !stream.CanSeek)
        {
            error = "the stream must be readable and seekable";
            return false;
        }

        // The first read starts at position 0 into the start of a buffer of the whole header: that is the read a
        // descrambling stream undoes bytes 64 to 127 on.
        var header = new byte[BundleFormat.HeaderSize];
        stream.Seek(0, SeekOrigin.Begin);
        var got = ReadFully(stream, header, 0, header.Length);
        long read = got;
        if (got < header.Length || !header.AsSpan(0, 8).SequenceEqual(BundleFormat.Magic))
        {
            error = "not a bundle (no bundle header)";
            return false;
        }
        var version = BinaryPrimitives.ReadUInt32LittleEndian(header.AsSpan(8));
        var headerSize = BinaryPrimitives.ReadUInt32LittleEndian(header.AsSpan(12));
        if (version != BundleFormat.Version || headerSize < BundleFormat.HeaderSize)
        {
            error = "unsupported bundle version " + version;
            return false;
        }

        var tableOffset = BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(BundleFormat.TableOffsetField));
        var tableLength = BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(BundleFormat.TableLengthField));
        var count = BinaryPrimitives.ReadUInt32LittleEndian(header.AsSpan(BundleFormat.CountField));
        var dataOffset = BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(BundleFormat.DataOffsetField));
        var dataLength = BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(BundleFormat.DataLengthField));
        var streamLength = (ulong)stream.Length;
        const string checkFailed = "header check failed (wrong key or damaged file)";
        if (tableOffset < headerSize || tableLength > BundleFormat.MaxTableLength || tableOffset > streamLength ||
            tableLength > streamLength - tableOffset || dataOffset > streamLength || dataLength > streamLength - dataOffset ||
            (ulong)count * BundleFormat.MinEntrySize > tableLength)
        {
            error = checkFailed;
            return false;
        }

        var table = new byte[(int)tableLength];
        stream.Seek((long)tableOffset, SeekOrigin.Begin);
        got = ReadFully(stream, table, 0, table.Length);
        read += got;
        if (got < table.Length)
        {
            error = "the table of contents is cut short";
            return false;
        }
        var crc = BundleCrc32.Append(BundleCrc32.Initial, header.AsSpan(BundleFormat.CheckedStart, BundleFormat.CrcOffset - BundleFormat.CheckedStart));
        crc = BundleCrc32.Finish(BundleCrc32.Append(crc, table));
        if (crc != BinaryPrimitives.ReadUInt32LittleEndian(header.AsSpan(BundleFormat.CrcOffset)))
        {
            error = checkFailed;
            return false;
        }

        if (!TryParseTable(table, (int)count, (long)dataOffset, (long)(dataOffset + dataLength), out var bundleName, out var entries, out var byName, out error))
            return false;
        file = new BundleFile(stream, bundleName, entries, byName) { BytesRead = read };
        return true;
    }

    /// <summary>The entry's bytes, read now from the stream; null with a reason when the stream fails or ends early.</summary>
    public byte[]? ReadBytes(BundleEntry entry, out string? error)
    {
        lock (gate)
        {
            error = null;
            if (disposed)
            {
                error = "the bundle is unloaded";
                return null;
            }
            if (entry.Length > Array.MaxLength)
            {
                error = "the object is too large to read";
                return null;
            }
            var bytes = new byte[entry.Length];
            try
            {
                stream.Seek(entry.Offset, SeekOrigin.Begin);
                var got = ReadFully(stream, bytes, 0, bytes.Length);
                BytesRead += got;
                if (got < bytes.Length)
                {
                    error = "the stream ended " + (bytes.Length - got) + " bytes early";
                    return null;
                }
            }
            catch (Exception e) when (e is IOException or NotSupportedException or ObjectDisposedException)
            {
                error = e.GetType().Name + ": " + e.Message;
                return null;
            }
            return bytes;
        }
    }

    /// <summary>Closes the stream; later reads fail.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            stream.Dispose();
        }
    }

    // Loops over short reads; returns fewer bytes than asked only at the end of the stream.
    private static int ReadFully(Stream stream, byte[] buffer, int offset, int count)
    {
        var total = 0;
        while (total < count)
        {
            var n = stream.Read(buffer, offset + total, count - total);
            if (n <= 0) break;
            total += n;
        }
        return total;
    }

    private static bool TryParseTable(byte[] table, int count, long dataStart, long dataEnd, out string bundleName,
        out BundleEntry[] entries, out Dictionary<string, BundleEntry> byName, out string error)
    {
        entries = [];
        byName = new Dictionary<string, BundleEntry>(StringComparer.Ordinal);
        var at = 0;
        bundleName = "";
        error = "the table of contents is malformed";
        if (!TryText(table, ref at, out bundleName) || bundleName.Length == 0) return false;
        var list = new BundleEntry[count];
        for (var i = 0; i < count; i++)
        {
            if (!TryText(table, ref at, out var name) || name.Length == 0) return false;
            if (table.Length - at < 2 + 2 + 8 + 8 + 4) return false;
            var tag = (BundleObjectType)BinaryPrimitives.ReadUInt16LittleEndian(table.AsSpan(at));
            at += 4;
            var offset = BinaryPrimitives.ReadUInt64LittleEndian(table.AsSpan(at));
            at += 8;
            var length = BinaryPrimitives.ReadUInt64LittleEndian(table.AsSpan(at));
            at += 8;
            var referenceCount = BinaryPrimitives.ReadUInt32LittleEndian(table.AsSpan(at));
            at += 4;
            // Each reference takes at least two empty texts; a larger count cannot be real.
            if (referenceCount > (uint)(table.Length - at) / 8) return false;
            if (offset < (ulong)dataStart || offset > (ulong)dataEnd || length > (ulong)dataEnd - offset)
            {
                error = "object '" + name + "' lies outside the bundle's data";
                return false;
            }
            var references = new BundleReference[referenceCount];
            for (var r = 0; r < references.Length; r++)
            {
                if (!TryText(table, ref at, out var refBundle) || !TryText(table, ref at, out var refObject) || refObject.Length == 0) return false;
                references[r] = new BundleReference(refBundle, refObject);
            }
            var entry = new BundleEntry(i, name, tag, (long)offset, (long)length, references);
            if (!byName.TryAdd(name, entry))
            {
                error = "the bundle holds two objects named '" + name + "'";
                return false;
            }
            list[i] = entry;
        }
        if (at != table.Length) return false;
        entries = list;
        error = "";
        return true;
    }

    private static bool TryText(byte[] table, ref int at, out string text)
    {
        text = "";
        if (table.Length - at < 4) return false;
        var length = BinaryPrimitives.ReadUInt32LittleEndian(table.AsSpan(at));
        if (length > (uint)(table.Length - at - 4)) return false;
        try
        {
            text = new UTF8Encoding(false, true).GetString(table, at + 4, (int)length);
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
        at += 4 + (int)length;
        return true;
    }
}
