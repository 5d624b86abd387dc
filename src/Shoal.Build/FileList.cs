using System.Globalization;
using System.Text;

namespace Shoal.Build;

/// <summary>
/// A module's file list as the shipped and live folders carry it ("filelist.txt"): the version line (major, TAB,
/// minor), then one line per file, fingerprint, TAB, path, where the path begins with the module's folder. The
/// list never names itself. Fingerprints are the lower-case MD5 of the file, so unchanged files keep theirs
/// between builds and an update step can carry only what changed.
/// </summary>
public sealed class FileList
{
    /// <summary>The list's file name inside its module folder.</summary>
    public const string FileName = "filelist.txt";

    private readonly SortedDictionary<string, string> files = new(StringComparer.Ordinal);

    /// <summary>An empty list of a module at a version.</summary>
    public FileList(string module, ModuleVersion version)
    {
        Module = module;
        Version = version;
    }

    /// <summary>The module's folder name.</summary>
    public string Module { get; }

    /// <summary>The module's version, the list's first line.</summary>
    public ModuleVersion Version { get; }

    /// <summary>Path (module folder first, '/' separators) to fingerprint, in ordinal path order.</summary>
    public IReadOnlyDictionary<string, string> Files => files;

    /// <summary>The list's own path relative to the content root.</summary>
    public string OwnPath => Module + "/" + FileName;

    /// <summary>Adds a file; its path must begin with the module's folder, and a path given twice fails.</summary>
    public void Add(string path, string fingerprint)
    {
        if (!path.StartsWith(Module + "/", StringComparison.Ordinal))
            throw new ContentBuildException("file " + path + " is not inside module " + Module);
        if (path == OwnPath)
            throw new ContentBuildException("the file list of module " + Module + " cannot name itself");
        if (!files.TryAdd(path, fingerprint))
            throw new ContentBuildException("file " + path + " is listed twice in module " + Module);
    }

    /// <summary>The list's text: LF line ends, a final LF.</summary>
    public string ToText()
    {
        var text = new StringBuilder();
        text.Append(Version.ToListLine()).Append('\n');
        foreach (var (path, fingerprint) in files)
            text.Append(fingerprint).Append('\t').Append(path).Append('\n');
        return text.ToString();
    }

    /// <summary>
    /// Reads a list written by an earlier build, with the rules the player reads by: lines trimmed, fields at TAB,
    /// lines with fewer than two fields skipped. Text whose version line is not two whole numbers fails.
    /// </summary>
    public static FileList Parse(string module, string text, string source)
    {
        var lines = text.Split('\n');
        var head = lines[0].Trim().Split('\t');
        if (head.Length < 2
            || !int.TryParse(head[0].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var major)
            || !int.TryParse(head[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var minor)
            || major < 0 || minor < 0)
            throw new ContentBuildException(source + ": the first line is not a version (major, TAB, minor)");
        var list = new FileList(module, new ModuleVersion(major, minor));
        foreach (var line in lines.Skip(1))
        {
            var fields = line.Trim().Split('\t');
            if (fields.Length < 2)
                continue;
            list.Add(fields[1].Trim(), fields[0].Trim());
        }
        return list;
    }
}
