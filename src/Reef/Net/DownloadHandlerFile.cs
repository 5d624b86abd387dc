namespace Reef.Net;

/// <summary>
/// Writes the body to a file. The bytes go to a temporary file beside the destination, which replaces the
/// destination only when the whole body arrived, so a failed or aborted download leaves the old file as it was.
/// </summary>
public sealed class DownloadHandlerFile : DownloadHandler
{
    private readonly string temporaryPath;
    private FileStream? stream;

    /// <summary>Makes a handler that stores the body at <paramref name="path"/>; missing folders are made when the answer arrives.</summary>
    public DownloadHandlerFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        this.path = Path.GetFullPath(path);
        temporaryPath = this.path + "." + Guid.NewGuid().ToString("N")[..8] + ".part";
    }

    /// <summary>The destination file.</summary>
    public string path { get; }

    /// <inheritdoc />
    protected internal override string? OnResponse(long status, ContentRange range, long contentLength)
    {
        var directory = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(directory))
            Directory.CreateDirectory(directory);
        stream = new FileStream(temporaryPath, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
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
            if (success)
            {
                // A body-less answer (HEAD, 204) still yields an empty file, as a download of an empty resource would.
                stream ??= new FileStream(temporaryPath, FileMode.Create, FileAccess.Write, FileShare.Read);
                stream.Flush(true);
                stream.Dispose();
                stream = null;
                File.Move(temporaryPath, path, overwrite: true);
            }
        }
        finally
        {
            Discard();
        }
    }

    /// <inheritdoc />
    protected override void Dispose(bool disposing) => Discard();

    private void Discard()
    {
        stream?.Dispose();
        stream = null;
        if (File.Exists(temporaryPath))
            File.Delete(temporaryPath);
    }
}
