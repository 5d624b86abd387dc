namespace Reef.Media;

/// <summary>What the probe found in a media file: the first video stream's size, rate and colour matrix, the length, and whether it has sound.</summary>
public sealed record MediaInfo(int Width, int Height, double FrameRate, double Duration, bool HasAudio, bool Bt709 = false)
{
    /// <summary>Seconds per frame.</summary>
    public double FrameDuration => 1.0 / FrameRate;
}
