namespace Shoal.Server;

/// <summary>A way the content server misbehaves on purpose, for tests of the downloading side.</summary>
public enum FaultKind
{
    /// <summary>Send the headers of the full answer, then close the connection after Amount body bytes.</summary>
    CutAfter,

    /// <summary>Answer a range request with 200 and the whole file.</summary>
    IgnoreRange,

    /// <summary>Answer a range request with a 206 that starts Amount bytes earlier than asked (labelled honestly).</summary>
    EarlyRange,

    /// <summary>Rewrite every "md5:" line of the file so that it names another (well-formed) digest.</summary>
    WrongDigest,

    /// <summary>Answer with the status Amount (404, 500...) and no file.</summary>
    Status,

    /// <summary>Send the body at Amount bytes per second.</summary>
    Trickle,

    /// <summary>Announce a Content-Length of Amount whatever the file holds, send the file, then close the connection.</summary>
    AnnounceLength,

    /// <summary>Send the file over and over with no Content-Length, until the client goes away.</summary>
    Endless,
}
