namespace Reef.Media;

/// <summary>How a decoder child process stands.</summary>
internal enum DecoderState
{
    /// <summary>Producing output.</summary>
    Running,

    /// <summary>Reached the end of the file (and looping was off).</summary>
    Ended,

    /// <summary>Stopped by its owner.</summary>
    Stopped,

    /// <summary>Could not start or died before the end; see its error.</summary>
    Failed,
}
