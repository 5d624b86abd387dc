namespace Reef.Net;

/// <summary>Keeps the whole body in memory; <see cref="data"/> and <see cref="DownloadHandler.text"/> read it, also while it still arrives.</summary>
public sealed class DownloadHandlerBuffer : DownloadHandler
{
    private readonly object gate = new();
    private byte[] buffer = [];
    private int length;

    /// <summary>Bytes received so far.</summary>
    public int receivedLength
    {
        get { lock (gate) return length; }
    }

    /// <summary>A copy of the bytes received so far (the whole body once the request is done).</summary>
    public override byte[] data
    {
        get { lock (gate) return buffer.AsSpan(0, length).ToArray(); }
    }

    /// <summary>Copies received bytes from <paramref name="offset"/> on into <paramref name="destination"/>; returns how many were copied.</summary>
    public int CopyReceived(int offset, Span<byte> destination)
    {
        lock (gate)
        {
            if (offset >= length)
                return 0;
            var count = Math.Min(destination.Length, length - offset);
            buffer.AsSpan(offset, count).CopyTo(destination);
            return count;
        }
    }

    /// <inheritdoc />
    protected internal override bool ReceivesErrorBody => true;

    /// <inheritdoc />
    protected internal override string? OnResponse(long status, ContentRange range, long contentLength)
    {
        if (contentLength > Array.MaxLength)
            return "body of " + contentLength + " bytes is too large for memory";
        if (contentLength > 0)
        {
            lock (gate)
            {
                if (buffer.Length < contentLength)
                    Array.Resize(ref buffer, (int)contentLength);
            }
        }
        return null;
    }

    /// <inheritdoc />
    protected internal override bool OnData(ReadOnlySpan<byte> chunk)
    {
        lock (gate)
        {
            if ((long)length + chunk.Length > Array.MaxLength)
            {
                Fail("body is too large for memory");
                return false;
            }
            if (length + chunk.Length > buffer.Length)
                Array.Resize(ref buffer, (int)Math.Min(Array.MaxLength, Math.Max((long)buffer.Length * 2, length + chunk.Length)));
            chunk.CopyTo(buffer.AsSpan(length));
            length += chunk.Length;
        }
        return true;
    }
}
