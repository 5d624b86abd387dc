namespace Reef.Media;

/// <summary>One decoded picture: RGBA rows bottom-up, its time within its pass over the file, and which pass.</summary>
internal readonly record struct VideoFrame(byte[] Pixels, double Time, int Pass);
