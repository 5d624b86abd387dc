/*
 * Checks which server certificates a request accepts, over real TLS connections to the loopback
 * server. Trust comes from the process-wide TrustedRoots, so each test sets it up before sending
 * and Dispose clears it afterwards. The refusal tests also check that the server recorded no
 * request.
 */
using Reef.Net;

namespace Reef.Tests.Net;

/// <summary>
/// The collection turns parallel running off, because a root added here would be seen by other
/// tests in the process.
/// </summary>
[Collection(NetStateCollection.Name)]
public sealed class TlsRequestTests : IDisposable
{
    private const int WaitMs = 20_000;

    public void Dispose() => TrustedRoots.Clear();

    [Fact]
    public void An_unknown_certificate_authority_is_refused()
    {
        TrustedRoots.Clear();
        using var server = LoopbackServer.Serving("secret"u8.ToArray(), TestCertificates.Server);
        using var request = WebRequest.Get(server.BaseUrl + "a.txt");

        request.SendWebRequest().Wait(WaitMs);

        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Contains("SSL", request.error, StringComparison.OrdinalIgnoreCase);
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void A_server_certificate_from_an_added_root_is_accepted()
    {
        TrustedRoots.Add(TestCertificates.Root);
        using var server = LoopbackServer.Serving("secret"u8.ToArray(), TestCertificates.Server);
        using var request = WebRequest.Get(server.BaseUrl + "a.txt");
        using var blocking = new BlockingHttpClient();

        request.SendWebRequest().Wait(WaitMs);
        // Sends through the blocking client too, so both clients are shown to use the added root.
        // Starting at byte 2 of "secret" leaves "cret".
        using var response = blocking.Send(new BlockingHttpRequest(server.BaseUrl + "b.txt") { RangeFrom = 2 });
        var body = new MemoryStream();
        var readError = response.ReadBody(chunk => { body.Write(chunk); return true; });

        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Equal("secret", request.downloadHandler!.text);
        Assert.Null(readError);
        Assert.Equal("cret"u8.ToArray(), body.ToArray());
    }

    [Fact]
    public void A_trusted_certificate_for_another_name_is_still_refused()
    {
        // The root is trusted here, so only the name can cause the refusal: the certificate covers
        // fish.invalid while the address says 127.0.0.1.
        TrustedRoots.Add(TestCertificates.Root);
        using var server = LoopbackServer.Serving("secret"u8.ToArray(), TestCertificates.OtherName);
        using var request = WebRequest.Get(server.BaseUrl + "a.txt");

        request.SendWebRequest().Wait(WaitMs);

        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Empty(server.Requests);
    }
}
