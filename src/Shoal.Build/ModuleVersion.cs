using System.Globalization;

namespace Shoal.Build;

/// <summary>
/// A module's content version, major then minor, as the first line of its file list carries it and as the update
/// step names spell it. Both numbers are non-negative.
/// </summary>
public readonly record struct ModuleVersion(int Major, int Minor) : IComparable<ModuleVersion>
{
    /// <summary>The version of a module that has no list yet: what a player without it compares against.</summary>
    public static ModuleVersion None => new(0, 0);

    /// <summary>Reads "MAJOR.MINOR"; false for anything else, negative numbers included.</summary>
    public static bool TryParse(string? text, out ModuleVersion version)
    {
        version = None;
        if (string.IsNullOrWhiteSpace(text))
            return false;
        var parts = text.Trim().Split('.');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var major)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var minor))
            return false;
        version = new ModuleVersion(major, minor);
        return true;
    }

    /// <inheritdoc />
    public int CompareTo(ModuleVersion other) => Major != other.Major ? Major.CompareTo(other.Major) : Minor.CompareTo(other.Minor);

    /// <summary>Whether this version is later than <paramref name="other"/>.</summary>
    public bool IsAfter(ModuleVersion other) => CompareTo(other) > 0;

    /// <summary>
    /// The versions a player at <paramref name="from"/> steps through to reach this one, in order: with a higher
    /// major, (major, 0) up to (major, minor); with the same major, the minors after from's. Empty when this
    /// version is not later.
    /// </summary>
    public IReadOnlyList<ModuleVersion> StepsFrom(ModuleVersion from)
    {
        var steps = new List<ModuleVersion>();
        if (Major > from.Major)
        {
            for (var m = 0; m <= Minor; m++)
                steps.Add(new ModuleVersion(Major, m));
        }
        else if (Major == from.Major)
        {
            for (var m = from.Minor + 1; m <= Minor; m++)
                steps.Add(new ModuleVersion(Major, m));
        }
        return steps;
    }

    /// <summary>The update step that brings <paramref name="module"/> to this version: module_major_minor.</summary>
    public string StepName(string module) =>
        module + "_" + Major.ToString(CultureInfo.InvariantCulture) + "_" + Minor.ToString(CultureInfo.InvariantCulture);

    /// <summary>The version as a file list's first line: major, a tab, minor.</summary>
    public string ToListLine() => Major.ToString(CultureInfo.InvariantCulture) + "\t" + Minor.ToString(CultureInfo.InvariantCulture);

    /// <summary>"MAJOR.MINOR".</summary>
    public override string ToString() => Major.ToString(CultureInfo.InvariantCulture) + "." + Minor.ToString(CultureInfo.InvariantCulture);

    /// <summary>Orders by major, then minor.</summary>
    public static bool operator <(ModuleVersion left, ModuleVersion right) => left.CompareTo(right) < 0;

    /// <summary>Orders by major, then minor.</summary>
    public static bool operator >(ModuleVersion left, ModuleVersion right) => left.CompareTo(right) > 0;

    /// <summary>Orders by major, then minor.</summary>
    public static bool operator <=(ModuleVersion left, ModuleVersion right) => left.CompareTo(right) <= 0;

    /// <summary>Orders by major, then minor.</summary>
    public static bool operator >=(ModuleVersion left, ModuleVersion right) => left.CompareTo(right) >= 0;
}
