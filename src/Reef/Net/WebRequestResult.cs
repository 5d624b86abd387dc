namespace Reef.Net;

/// <summary>How a <see cref="WebRequest"/> ended.</summary>
public enum WebRequestResult
{
    /// <summary>Not sent yet, or still running.</summary>
    InProgress,

    /// <summary>An answer below 400 was received whole.</summary>
    Success,

    /// <summary>No answer: refused or broken connection, certificate failure, time-out, abort, missing file.</summary>
    ConnectionError,

    /// <summary>The server answered with a status of 400 or more.</summary>
    ProtocolError,

    /// <summary>The answer arrived but the download handler could not take it (file error, unusable range answer).</summary>
    DataProcessingError,
}
