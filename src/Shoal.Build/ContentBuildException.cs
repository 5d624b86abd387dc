namespace Shoal.Build;

/// <summary>A build that cannot go on; the message says what is wrong and where, for the person running the build.</summary>
public sealed class ContentBuildException : Exception
{
    /// <summary>Creates the failure with its message.</summary>
    public ContentBuildException(string message)
        : base(message)
    {
    }

    /// <summary>Creates the failure with its message and the error behind it.</summary>
    public ContentBuildException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
