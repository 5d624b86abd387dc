using Reef.Core;

namespace Shoal;

/// <summary>
/// One module's "filelist.txt" as read: its version and its files (path -> fingerprint) in the list's order.
/// Paths begin with the module's folder; fingerprints are opaque and compared ordinally.
/// </summary>
public sealed class ModuleFileList
{
    /// <summary>The list's file name inside its module folder.</summary>
    public const string FileName = "filelist.txt";

    /// <summary>A list of a module at a version with the given files.</summary>
    public ModuleFileList(ContentVersion version, OrderedDictionary<string, string> files)
    {
        ArgumentNullException.ThrowIfNull(files);
        Version = version;
        Files = files;
    }

    /// <summary>The module version, the list's first line.</summary>
    public ContentVersion Version { get; }

    /// <summary>Path -> fingerprint, in the list's order.</summary>
    public OrderedDictionary<string, string> Files { get; }

    /// <summary>The list's own path relative to the content root.</summary>
    public static string PathOf(string module) => module + "/" + FileName;

    /// <summary>
    /// Reads a list as the live folder must hold it: a valid version line with no negative number, and no path
    /// named twice. Null with <paramref name="problem"/> saying why when it does not read.
    /// </summary>
    internal static ModuleFileList? TryRead(string module, IReadOnlyList<string> lines, string listName, out string? problem)
    {
        problem = null;
        var version = ContentVersion.None;
        var negative = false;
        if (lines.Count == 0 || !ContentVersion.TryParseLine(lines[0], out version, out negative))
        {
            problem = listName + (lines.Count == 0 ? " is empty" : negative ? " has a negative version number" : " has no valid version line");
            return null;
        }
        try
        {
            return new ModuleFileList(version, ParseFiles(module, lines, listName));
        }
        catch (InvalidDataException e)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Builds the file map from the lines after the version line. A line with fewer than two TAB fields is skipped;
    /// a path that is not a plain path inside <paramref name="module"/> is logged and skipped, because it would be
    /// joined to the live folder. A path named twice is a broken list and throws <see cref="InvalidDataException"/>.
    /// </summary>
    internal static OrderedDictionary<string, string> ParseFiles(string module, IReadOnlyList<string> lines, string listName)
    {
        var files = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        for (var i = 1; i < lines.Count; i++)
        {
            var fields = lines[i].Trim().Split('\t');
            if (fields.Length < 2)
                continue;
            var fingerprint = fields[0].Trim();
            var path = fields[1].Trim();
            if (!ContentPaths.IsInModule(path, module))
            {
                Debug.LogWarning(listName + " unsafe path skipped: " + path);
                continue;
            }
            if (!files.TryAdd(path, fingerprint))
                throw new InvalidDataException(listName + " names the file " + path + " twice");
        }
        return files;
    }
}
