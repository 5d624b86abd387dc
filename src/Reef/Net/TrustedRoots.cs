using System.Net.Security;
using System.Security.Cryptography.X509Certificates;

namespace Reef.Net;

/// <summary>
/// Server certificate checks for every request the engine makes. The system's standard validation decides;
/// the only addition is a list of extra root certificates (a studio's own content-server CA, a test CA) that
/// a chain may end in. The host name must always match and the chain must always build: there is no way to
/// accept any certificate.
/// </summary>
public static class TrustedRoots
{
    private static readonly object Gate = new();
    private static X509Certificate2[] roots = [];

    /// <summary>Adds a root certificate that server chains may end in, besides the system's roots.</summary>
    public static void Add(X509Certificate2 root)
    {
        ArgumentNullException.ThrowIfNull(root);
        lock (Gate) roots = [.. roots, root];
    }

    /// <summary>Removes a root added before; unknown ones are ignored.</summary>
    public static void Remove(X509Certificate2 root)
    {
        lock (Gate) roots = Array.FindAll(roots, r => !r.RawDataMemory.Span.SequenceEqual(root.RawDataMemory.Span));
    }

    /// <summary>Forgets every added root.</summary>
    public static void Clear()
    {
        lock (Gate) roots = [];
    }

    /// <summary>The validation used by the engine's HTTP handlers.</summary>
    internal static bool Validate(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors)
    {
        if (errors == SslPolicyErrors.None)
            return true;
        // A name mismatch or a missing certificate is never forgiven; only an unknown root may be one of ours.
        if (errors != SslPolicyErrors.RemoteCertificateChainErrors || certificate is null)
            return false;
        var extra = Volatile.Read(ref roots);
        if (extra.Length == 0)
            return false;
        using var custom = new X509Chain();
        custom.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        custom.ChainPolicy.CustomTrustStore.AddRange(extra);
        custom.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        if (chain is not null)
        {
            foreach (var element in chain.ChainElements)
                custom.ChainPolicy.ExtraStore.Add(element.Certificate);
        }
        using var leaf = new X509Certificate2(certificate);
        return custom.Build(leaf);
    }
}
