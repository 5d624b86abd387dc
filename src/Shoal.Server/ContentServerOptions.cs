namespace Shoal.Server;

/// <summary>Where and how a <see cref="ContentServer"/> serves. A class, not a record, so no printout can carry the password.</summary>
public sealed class ContentServerOptions
{
    /// <summary>The folder whose files are served; nothing outside it is reachable.</summary>
    public required string Root { get; init; }

    /// <summary>The port; 0 picks a free one (see <see cref="ContentServer.Port"/>).</summary>
    public int Port { get; init; }

    /// <summary>The address to listen on; loopback unless a wider one is asked for.</summary>
    public string BindAddress { get; init; } = "127.0.0.1";

    /// <summary>A PKCS#12 file with the server certificate and key; https when set.</summary>
    public string? CertificatePath { get; init; }

    /// <summary>The password of <see cref="CertificatePath"/>; never logged.</summary>
    public string? CertificatePassword { get; init; }

    /// <summary>Receives one line per answered request and the start line; null keeps quiet.</summary>
    public Action<string>? Log { get; init; }
}
