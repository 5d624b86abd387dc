using System.Globalization;

namespace Shoal;

/// <summary>
/// A module's content version (major, minor), compared major first. Both numbers are non-negative; a file list
/// or a script that gives a negative one is refused where it is read.
/// </summary>
public readonly record struct ContentVersion(int Major, int Minor) : IComparable<ContentVersion>
{
    /// <summary>The version of a module that has no live list.</summary>
    public static ContentVersion None => default;

    /// <inheritdoc />
    public int CompareTo(ContentVersion other) => Major != other.Major ? Major.CompareTo(other.Major) : Minor.CompareTo(other.Minor);

    /// <summary>Whether <paramref name="left"/> is older than <paramref name="right"/>.</summary>
    public static bool operator <(ContentVersion left, ContentVersion right) => left.CompareTo(right) < 0;

    /// <summary>Whether <paramref name="left"/> is newer than <paramref name="right"/>.</summary>
    public static bool operator >(ContentVersion left, ContentVersion right) => left.CompareTo(right) > 0;

    /// <summary>Whether <paramref name="left"/> is not newer than <paramref name="right"/>.</summary>
    public static bool operator <=(ContentVersion left, ContentVersion right) => left.CompareTo(right) <= 0;

    /// <summary>Whether <paramref name="left"/> is not older than <paramref name="right"/>.</summary>
    public static bool operator >=(ContentVersion left, ContentVersion right) => left.CompareTo(right) >= 0;

    /// <summary>"major.minor".</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Major}.{Minor}");

    /// <summary>
    /// Reads a version line: trimmed, split at TAB, at least two fields whose first two are whole numbers (sign and
    /// blanks beside the digits allowed); further fields are ignored. False for any other line. A negative number
    /// is not a malformed line but a refused one: <paramref name="negative"/> tells it apart.
    /// </summary>
    internal static bool TryParseLine(string? line, out ContentVersion version, out bool negative)
    {
        version = None;
        negative = false;
        if (line is null)
            return false;
        var fields = line.Trim().Split('\t');
        if (fields.Length < 2 || fields[0].Length == 0 || fields[1].Length == 0)
            return false;
        const NumberStyles style = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign;
        if (!int.TryParse(fields[0], style, CultureInfo.InvariantCulture, out var major)
            || !int.TryParse(fields[1], style, CultureInfo.InvariantCulture, out var minor))
            return false;
        if (major < 0 || minor < 0)
        {
            negative = true;
            return false;
        }
        version = new ContentVersion(major, minor);
        return true;
    }
}
