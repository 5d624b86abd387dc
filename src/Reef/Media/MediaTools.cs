using Reef.Core;

namespace Reef.Media;

/// <summary>Where the decoder programs are, and how a player path becomes something they can open.</summary>
public static class MediaTools
{
    /// <summary>The ffmpeg program (a name looked up on PATH, or a full path).</summary>
    public static string Ffmpeg { get; set; } = "ffmpeg";

    /// <summary>The ffprobe program (a name looked up on PATH, or a full path).</summary>
    public static string Ffprobe { get; set; } = "ffprobe";

    /// <summary>
    /// A rooted path or a URL stays as it is ("file://" is stripped); a relative path is taken from the
    /// streaming assets folder, where shipped videos live.
    /// </summary>
    public static string Resolve(string path)
    {
        if (path.StartsWith("file://", StringComparison.OrdinalIgnoreCase)) return path["file://".Length..];
        if (path.Contains("://", StringComparison.Ordinal) || Path.IsPathRooted(path)) return path;
        return Path.Combine(Application.streamingAssetsPath, path);
    }

    /// <summary>
    /// The input part of an ffmpeg or ffprobe command line. The protocol list keeps a file from leading the
    /// decoder anywhere but files and the web (a playlist naming a device or a pipe, say).
    /// </summary>
    internal static string[] Input(string resolved) => ["-protocol_whitelist", "file,http,https,tcp,tls,crypto", "-i", resolved];

    /// <summary>Whether the resolved path is an http or https address.</summary>
    internal static bool IsWebAddress(string resolved) =>
        resolved.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || resolved.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    /// <summary>Whether the resolved path names a local file (so a missing one can be told apart from a bad one).</summary>
    internal static bool IsLocal(string resolved) => !resolved.Contains("://", StringComparison.Ordinal);
}
