namespace Reef.Net;

/// <summary>What a resumed download must do with the body of the answer it got.</summary>
public enum ResumeDecision
{
    /// <summary>The body continues the local file at the asked offset: write it there.</summary>
    Append,

    /// <summary>The body is the whole resource from byte 0: cut the local file to zero and write it.</summary>
    Restart,

    /// <summary>The local file already holds the whole resource: write nothing, the download is done.</summary>
    Complete,

    /// <summary>The answer cannot continue the file: write nothing and fail.</summary>
    Reject,
}
