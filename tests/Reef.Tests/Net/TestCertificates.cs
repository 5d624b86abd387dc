/*
 * Builds a self-signed root and has it sign two server certificates that differ in the names they
 * cover. Everything is made together on first use of any property, and the same three instances
 * then serve the whole process, so a test must not dispose them. The root is handed out without
 * its private key, while the server certificates carry theirs.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Reef.Tests.Net;

/// <summary>A throw-away certificate authority and a server certificate for 127.0.0.1 and localhost, made in memory.</summary>
public static class TestCertificates
{
    /// <summary>
    /// The default Lazy mode runs Create once and makes other threads wait, so parallel tests see
    /// certificates from the same root.
    /// </summary>
    private static readonly Lazy<(X509Certificate2 Root, X509Certificate2 Server, X509Certificate2 OtherName)> Set = new(Create);

    public static X509Certificate2 Root => Set.Value.Root;

    /// <summary>Issued by <see cref="Root"/> for 127.0.0.1 and localhost.</summary>
    public static X509Certificate2 Server => Set.Value.Server;

    /// <summary>Issued by <see cref="Root"/> for fish.invalid only.</summary>
    public static X509Certificate2 OtherName => Set.Value.OtherName;

    private static (X509Certificate2, X509Certificate2, X509Certificate2) Create()
    {
        using var caKey = RSA.Create(2048);
        var caRequest = new CertificateRequest("CN=Reef Test Root", caKey, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        // Marks the certificate as an authority with no limit on chain length; without this, chain
        // building would not accept it as an issuer.
        caRequest.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        caRequest.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign, true));
        var now = DateTimeOffset.UtcNow;
        using var ca = caRequest.CreateSelfSigned(now.AddDays(-1), now.AddDays(30));

        // RawData holds only the public certificate, so the signing key goes away with ca and
        // caKey.
        var root = X509CertificateLoader.LoadCertificate(ca.RawData);
        var server = Issue(ca, "127.0.0.1", names =>
        {
            names.AddIpAddress(IPAddress.Loopback);
            names.AddDnsName("localhost");
        }, 1);
        var other = Issue(ca, "fish.invalid", names => names.AddDnsName("fish.invalid"), 2);
        return (root, server, other);
    }

    /// <summary>
    /// The serial byte must differ between calls, since an issuer's serial numbers have to be
    /// unique.
    /// </summary>
    private static X509Certificate2 Issue(X509Certificate2 ca, string commonName, Action<SubjectAlternativeNameBuilder> addNames, byte serial)
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=" + commonName, key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        addNames(names);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, false));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        var now = DateTimeOffset.UtcNow;
        // The validity must lie within the issuer's: now is read after the root was made, and 29
        // days end before the root's 30. The result has no private key, so the key is attached
        // next.
        using var issued = request.Create(ca, now.AddDays(-1), now.AddDays(29), [serial, 2, 3, 4]);
        using var withKey = issued.CopyWithPrivateKey(key);
        // A round trip through PKCS#12 gives a key that the TLS stack can use on every platform.
        return X509CertificateLoader.LoadPkcs12(withKey.Export(X509ContentType.Pkcs12), null);
    }
}
