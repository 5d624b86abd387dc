namespace Shoal.Server;

/// <summary>
/// One fault for the paths that <see cref="Path"/> matches: a path relative to the served folder with '/'
/// separators, where '*' stands for any run of characters ("*.zip", "steps/*"). <see cref="Times"/> limits the
/// fault to that many matching requests (then the path is served normally); null keeps it for good.
/// </summary>
public sealed record FaultRule(string Path, FaultKind Kind, long Amount = 0, int? Times = null)
{
    /// <summary>Cut the body after <paramref name="bytes"/> bytes.</summary>
    public static FaultRule CutAfter(string path, long bytes, int? times = null) => new(path, FaultKind.CutAfter, bytes, times);

    /// <summary>Ignore Range headers: 200 with the whole file.</summary>
    public static FaultRule IgnoreRange(string path, int? times = null) => new(path, FaultKind.IgnoreRange, 0, times);

    /// <summary>A 206 that starts <paramref name="bytes"/> before the asked offset.</summary>
    public static FaultRule EarlyRange(string path, long bytes, int? times = null) => new(path, FaultKind.EarlyRange, bytes, times);

    /// <summary>A wrong digest on the "md5:" lines.</summary>
    public static FaultRule WrongDigest(string path, int? times = null) => new(path, FaultKind.WrongDigest, 0, times);

    /// <summary>Answer with <paramref name="status"/>.</summary>
    public static FaultRule Status(string path, int status, int? times = null) => new(path, FaultKind.Status, status, times);

    /// <summary>Send at <paramref name="bytesPerSecond"/>.</summary>
    public static FaultRule Trickle(string path, long bytesPerSecond, int? times = null) => new(path, FaultKind.Trickle, bytesPerSecond, times);

    /// <summary>Announce <paramref name="length"/> as the Content-Length.</summary>
    public static FaultRule AnnounceLength(string path, long length, int? times = null) => new(path, FaultKind.AnnounceLength, length, times);

    /// <summary>A body with no length that never ends.</summary>
    public static FaultRule Endless(string path, int? times = null) => new(path, FaultKind.Endless, 0, times);

    /// <summary>Whether the rule's pattern matches <paramref name="relativePath"/> (ordinal, '*' for any run).</summary>
    public bool Matches(string relativePath) => Glob(Path.AsSpan(), relativePath.AsSpan());

    /// <summary>Checks the amount fits the kind; throws <see cref="ArgumentException"/> otherwise.</summary>
    public void Validate()
    {
        if (string.IsNullOrEmpty(Path))
            throw new ArgumentException("A fault needs a path pattern.");
        if (Times is <= 0)
            throw new ArgumentException("A fault's times must be positive: " + Path);
        var ok = Kind switch
        {
            FaultKind.CutAfter or FaultKind.EarlyRange or FaultKind.AnnounceLength => Amount >= 0,
            FaultKind.Status => Amount is >= 100 and <= 599,
            FaultKind.Trickle => Amount > 0,
            _ => true,
        };
        if (!ok)
            throw new ArgumentException($"Fault {Kind} on {Path} has an unusable amount {Amount}.");
    }

    private static bool Glob(ReadOnlySpan<char> pattern, ReadOnlySpan<char> text)
    {
        while (!pattern.IsEmpty)
        {
            if (pattern[0] == '*')
            {
                pattern = pattern[1..];
                if (pattern.IsEmpty)
                    return true;
                for (var i = 0; i <= text.Length; i++)
                {
                    if (Glob(pattern, text[i..]))
                        return true;
                }
                return false;
            }
            if (text.IsEmpty || text[0] != pattern[0])
                return false;
            pattern = pattern[1..];
            text = text[1..];
        }
        return text.IsEmpty;
    }
}
