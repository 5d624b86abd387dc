using System.Net;

namespace Reef.Net;

/// <summary>Builds the engine's HTTP handlers: standard certificate checks, no automatic decompression (it would break byte ranges).</summary>
internal static class HttpHandlers
{
    internal static SocketsHttpHandler Create(int maxConnectionsPerServer, TimeSpan connectTimeout)
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.None,
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 10,
            ConnectTimeout = connectTimeout,
            MaxConnectionsPerServer = maxConnectionsPerServer,
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
            UseCookies = false,
        };
        handler.SslOptions.RemoteCertificateValidationCallback = TrustedRoots.Validate;
        return handler;
    }

    /// <summary>The innermost useful text of a transport failure, e.g. the refused connection or the certificate problem.</summary>
    internal static string Describe(Exception e)
    {
        var text = e.Message;
        for (var inner = e.InnerException; inner is not null; inner = inner.InnerException)
        {
            if (!string.IsNullOrEmpty(inner.Message) && !text.Contains(inner.Message, StringComparison.Ordinal))
                text += " (" + inner.Message + ")";
        }
        return text;
    }
}
