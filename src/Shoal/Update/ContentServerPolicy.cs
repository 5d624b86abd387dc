using System.Net;

namespace Shoal;

/// <summary>
/// What content servers the update may fetch from. Downloaded steps carry Lua code and are checked only against
/// an MD5 that comes from the same server, so over plain http anyone on the path could replace both; plain http
/// is therefore taken only from a loopback server unless <see cref="RequireHttps"/> is turned off.
/// Certificates are always checked the standard way by the engine's web requests.
/// </summary>
public static class ContentServerPolicy
{
    /// <summary>Whether a content server that is not on loopback must be reached over https; on by default.</summary>
    public static bool RequireHttps { get; set; } = true;

    /// <summary>Null when <paramref name="baseUrl"/> may be used, else the reason it may not.</summary>
    public static string? Check(string? baseUrl)
    {
        if (!RequireHttps || string.IsNullOrEmpty(baseUrl))
            return null;
        if (!Uri.TryCreate(baseUrl, UriKind.Absolute, out var uri))
            return null;
        if (uri.Scheme != Uri.UriSchemeHttp || IsLoopback(uri))
            return null;
        return "content server must use https: " + baseUrl;
    }

    private static bool IsLoopback(Uri uri)
    {
        if (uri.IsLoopback)
            return true;
        var host = uri.Host.Trim('[', ']');
        return IPAddress.TryParse(host, out var address) && IPAddress.IsLoopback(address);
    }

    /// <summary>Back to the default (tests).</summary>
    internal static void Reset() => RequireHttps = true;
}
