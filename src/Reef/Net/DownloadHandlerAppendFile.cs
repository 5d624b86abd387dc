namespace Reef.Net;

/// <summary>
/// Continues a partly downloaded file. The request should ask for <c>Range: bytes=N-</c> with N =
/// <see cref="startLength"/> (<see cref="WebRequest.GetAppend"/> does). The answer is judged by
/// <see cref="RangeResume.Decide"/>: a matching 206 is appended at N, a 200 rewrites the file from byte 0,
/// and anything else writes nothing and fails (a status of 400 or more never reaches the handler, so the file stays as it was).
/// </summary>
public sealed class DownloadHandlerAppendFile : DownloadHandler
{
    private FileStream? stream;

    /// <summary>Makes a handler for <paramref name="path"/>; the current length of the file is the resume offset.</summary>
    public DownloadHandlerAppendFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        this.path = Path.GetFullPath(path);
        startLength = File.Exists(this.path) ? new FileInfo(this.path).Length : 0;
    }

    /// <summary>The file that is continued.</summary>
    public string path { get; }

    /// <summary>The file's length when the handler was made: the offset the range request must name.</summary>
    public long startLength { get; }

    /// <summary>What the handler made of the answer; <see cref="ResumeDecision.Reject"/> until one arrived.</summary>
    public ResumeDecision decision { get; private set; } = ResumeDecision.Reject;

    /// <inheritdoc />
    protected internal override string? OnResponse(long status, ContentRange range, long contentLength)
    {
        decision = RangeResume.Decide(status, range, startLength, out var refusal);
        if (decision is ResumeDecision.Reject or ResumeDecision.Complete)
            return refusal ?? "HTTP status " + status + " cannot resume a download";
        var directory = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(directory))
            Directory.CreateDirectory(directory);
        stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, 1 << 16);
        // Cut back to the offset the server continues from, so a file that grew meanwhile cannot leave a seam.
        var offset = decision == ResumeDecision.Append ? startLength : 0;
        stream.SetLength(offset);
        stream.Position = offset;
        return null;
    }

    /// <inheritdoc />
    protected internal override bool OnData(ReadOnlySpan<byte> chunk)
    {
        stream!.Write(chunk);
        return true;
    }

    /// <inheritdoc />
    protected internal override void OnComplete(bool success)
    {
        try
        {
            stream?.Flush(true);
        }
        finally
        {
            stream?.Dispose();
            stream = null;
        }
    }

    /// <inheritdoc />
    protected override void Dispose(bool disposing)
    {
        stream?.Dispose();
        stream = null;
    }
}
