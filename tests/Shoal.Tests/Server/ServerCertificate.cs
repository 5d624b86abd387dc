/*
 * Builds a two-level chain in its constructor: a self-signed root, then a server certificate
 * signed by it and exported with its private key under a random password. Tests hand PfxPath and
 * Password to the server and Root to the client's trusted roots. Dispose deletes the exported
 * file.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Shoal.Tests.Server;

/// <summary>A throw-away root and a password-protected PKCS#12 server certificate for 127.0.0.1, written to a temp file.</summary>
public sealed class ServerCertificate : IDisposable
{
    public ServerCertificate()
    {
        using var caKey = RSA.Create(2048);
        var caRequest = new CertificateRequest("CN=Shoal Test Root", caKey, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        // Marks the certificate as an authority; without this, chain validation would reject what
        // it signs.
        caRequest.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        caRequest.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign, true));
        var now = DateTimeOffset.UtcNow;
        using var ca = caRequest.CreateSelfSigned(now.AddDays(-1), now.AddDays(30));
        // Reloads only the encoded certificate, so Root carries no private key and outlives the
        // disposed original.
        Root = X509CertificateLoader.LoadCertificate(ca.RawData);

        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        // This identifier stands for TLS server authentication.
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        // Ends a day before the root does, because an issued certificate may not outlast its
        // issuer.
        using var issued = request.Create(ca, now.AddDays(-1), now.AddDays(29), [7, 7, 7, 7]);
        // Signing yields a certificate without a key, and the server needs the key in the file.
        using var withKey = issued.CopyWithPrivateKey(key);
        Password = "pw-" + Guid.NewGuid().ToString("N");
        PfxPath = Path.Combine(Path.GetTempPath(), "shoal-cert-" + Guid.NewGuid().ToString("N") + ".pfx");
        File.WriteAllBytes(PfxPath, withKey.Export(X509ContentType.Pkcs12, Password));
    }

    public X509Certificate2 Root { get; }

    public string PfxPath { get; }

    public string Password { get; }

    public void Dispose() => File.Delete(PfxPath);
}
