namespace Reef.Net;

/// <summary>Settings of one <see cref="BlockingHttpClient"/>'s connection pool.</summary>
public sealed record BlockingHttpClientOptions
{
    /// <summary>How long making a TCP (and TLS) connection may take.</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Open connections per server at most; further requests wait for a free one.</summary>
    public int MaxConnectionsPerServer { get; init; } = 16;
}
