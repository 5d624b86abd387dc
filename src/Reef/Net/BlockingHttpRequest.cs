namespace Reef.Net;

/// <summary>A GET for a <see cref="BlockingHttpClient"/>, optionally from a byte offset on.</summary>
public sealed record BlockingHttpRequest
{
    /// <summary>Makes a request for <paramref name="url"/> (http or https).</summary>
    public BlockingHttpRequest(string url)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        Url = url;
    }

    /// <summary>The address.</summary>
    public string Url { get; init; }

    /// <summary>When set, asks for the bytes from this offset to the end ("Range: bytes=N-").</summary>
    public long? RangeFrom { get; init; }

    /// <summary>How long the status line and headers may take to arrive after the request was sent.</summary>
    public TimeSpan ResponseTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>How long one read of the body may wait for data.</summary>
    public TimeSpan ReadTimeout { get; init; } = TimeSpan.FromSeconds(5);
}
