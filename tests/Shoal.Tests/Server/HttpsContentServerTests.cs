/*
 * Starts a ContentServer with a generated certificate and checks the TLS side: a client that
 * trusts the root gets its range, one that does not is turned away, and a wrong password stops the
 * start. TrustedRoots is shared by the whole process, so the class belongs to a collection that
 * does not run in parallel, and Dispose empties it again.
 */
using Reef.Net;
using Shoal.Server;

namespace Shoal.Tests.Server;

[Collection(ServerStateCollection.Name)]
public sealed class HttpsContentServerTests : IDisposable
{
    private readonly ServerFolder folder = new();
    private readonly ServerCertificate certificate = new();

    public void Dispose()
    {
        TrustedRoots.Clear();
        certificate.Dispose();
        folder.Dispose();
    }

    private ContentServer StartHttps()
    {
        var server = new ContentServer(new ContentServerOptions
        {
            Root = folder.Root,
            CertificatePath = certificate.PfxPath,
            CertificatePassword = certificate.Password,
        });
        server.Start();
        return server;
    }

    [Fact]
    public void With_a_certificate_it_serves_https_to_clients_that_trust_its_root()
    {
        var content = ServerFolder.Content(100_000);
        folder.Write("m1_1_2.zip", content);
        // The root has to be trusted before the first request, as the handshake checks the
        // server's chain against it.
        TrustedRoots.Add(certificate.Root);
        using var server = StartHttps();
        using var client = new BlockingHttpClient();

        using var response = client.Send(new BlockingHttpRequest(server.BaseUrl + "m1_1_2.zip") { RangeFrom = 40_000 });
        var body = new MemoryStream();
        var error = response.ReadBody(chunk => { body.Write(chunk); return true; });

        Assert.True(server.IsHttps);
        Assert.StartsWith("https://127.0.0.1:", server.BaseUrl);
        Assert.Null(error);
        Assert.Equal(206, response.StatusCode);
        Assert.Equal(content[40_000..], body.ToArray());
    }

    [Fact]
    public void A_client_that_does_not_trust_the_root_refuses_the_server()
    {
        folder.Write("a.txt", "x");
        // Makes the starting state explicit rather than relying on earlier tests.
        TrustedRoots.Clear();
        using var server = StartHttps();
        using var request = WebRequest.Get(server.BaseUrl + "a.txt");

        request.SendWebRequest().Wait(20_000);

        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        // The handshake fails before any HTTP is sent, so the server records no request.
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void A_wrong_certificate_password_fails_at_start()
    {
        using var server = new ContentServer(new ContentServerOptions
        {
            Root = folder.Root,
            CertificatePath = certificate.PfxPath,
            CertificatePassword = "not the password",
        });

        // The constructor accepts the options; the password is tried only in Start. ThrowsAny also
        // admits platform-specific subclasses of the exception.
        Assert.ThrowsAny<System.Security.Cryptography.CryptographicException>(() => server.Start());
    }
}
