namespace Reef.Media;

/// <summary>Where a playback is in its life.</summary>
public enum MediaState
{
    /// <summary>Nothing opened, or stopped.</summary>
    Stopped,

    /// <summary>The file is being probed.</summary>
    Opening,

    /// <summary>The decoder is filling its frames before the clock starts (or again after it ran dry).</summary>
    Buffering,

    /// <summary>The clock runs and frames are shown.</summary>
    Playing,

    /// <summary>The clock is held; decoding waits on a full ring.</summary>
    Paused,
}
