namespace Reef.Net;

/// <summary>
/// Hands the body over in chunks as it arrives, to the delegates given or to a subclass's overrides.
/// Every call is made on the request's transfer thread, not the main thread: post to
/// <see cref="Reef.Threading.MainThreadQueue"/> for anything that touches the engine or a Lua machine.
/// The chunk array is reused between calls; copy what must be kept.
/// </summary>
public class DownloadHandlerScript : DownloadHandler
{
    private readonly Func<byte[], int, bool>? receiveData;
    private readonly Action<ulong>? receiveContentLength;
    private readonly Action? completeContent;
    private readonly byte[] chunk;

    /// <summary>Makes a handler that calls the given delegates; chunks are at most <paramref name="bufferSize"/> bytes.</summary>
    public DownloadHandlerScript(
        Func<byte[], int, bool>? receiveData = null,
        Action? completeContent = null,
        Action<ulong>? receiveContentLength = null,
        int bufferSize = 1 << 16)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bufferSize);
        this.receiveData = receiveData;
        this.completeContent = completeContent;
        this.receiveContentLength = receiveContentLength;
        chunk = new byte[bufferSize];
    }

    /// <summary>Receives one chunk: <paramref name="dataLength"/> bytes at the start of <paramref name="data"/>; false stops the transfer.</summary>
    protected virtual bool ReceiveData(byte[] data, int dataLength) => receiveData?.Invoke(data, dataLength) ?? true;

    /// <summary>Receives the announced body length, when the server gave one.</summary>
    protected virtual void ReceiveContentLength(ulong contentLength) => receiveContentLength?.Invoke(contentLength);

    /// <summary>Called once after the last chunk of a body that arrived whole.</summary>
    protected virtual void CompleteContent() => completeContent?.Invoke();

    /// <inheritdoc />
    protected internal override string? OnResponse(long status, ContentRange range, long contentLength)
    {
        if (contentLength >= 0)
            ReceiveContentLength((ulong)contentLength);
        return null;
    }

    /// <inheritdoc />
    protected internal override bool OnData(ReadOnlySpan<byte> data)
    {
        while (!data.IsEmpty)
        {
            var count = Math.Min(chunk.Length, data.Length);
            data[..count].CopyTo(chunk);
            if (!ReceiveData(chunk, count))
                return false;
            data = data[count..];
        }
        return true;
    }

    /// <inheritdoc />
    protected internal override void OnComplete(bool success)
    {
        if (success)
            CompleteContent();
    }
}
