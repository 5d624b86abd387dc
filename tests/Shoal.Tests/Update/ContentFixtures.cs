using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Shoal.Tests.Update;

/// <summary>One module's files (paths inside the module folder -> bytes) at a version.</summary>
internal sealed record ModuleTree(string Name, int Major, int Minor, IReadOnlyDictionary<string, byte[]> Files)
{
    public static ModuleTree Of(string name, int major, int minor, params (string Path, string Text)[] files) =>
        new(name, major, minor, files.ToDictionary(f => f.Path, f => Encoding.UTF8.GetBytes(f.Text), StringComparer.Ordinal));

    /// <summary>The module's "filelist.txt": version line, then fingerprint TAB path per file.</summary>
    public string FileList()
    {
        var text = new StringBuilder();
        text.Append(Major).Append('\t').Append(Minor).Append('\n');
        foreach (var (path, bytes) in Files.OrderBy(f => f.Key, StringComparer.Ordinal))
            text.Append(ContentFixtures.Md5(bytes)).Append('\t').Append(Name).Append('/').Append(path).Append('\n');
        return text.ToString();
    }

    /// <summary>Every file of the module as it lies below a content root, the list included.</summary>
    public SortedDictionary<string, string> Expected()
    {
        var all = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (path, bytes) in Files)
            all[Name + "/" + path] = ContentFixtures.Md5(bytes);
        all[Name + "/filelist.txt"] = ContentFixtures.Md5(Encoding.UTF8.GetBytes(FileList()));
        return all;
    }
}

/// <summary>Writes module trees, shipped folders, file lists and update steps (descriptor and archive) as the build does.</summary>
internal static class ContentFixtures
{
    public static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    public static string Md5File(string path) => Md5(File.ReadAllBytes(path));

    public static void WriteText(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Writes the module's files and list below <paramref name="contentRoot"/>.</summary>
    public static void WriteModule(string contentRoot, ModuleTree tree)
    {
        foreach (var (path, bytes) in tree.Files)
        {
            var file = Path.Combine(contentRoot, tree.Name, path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, bytes);
        }
        WriteText(Path.Combine(contentRoot, tree.Name, "filelist.txt"), tree.FileList());
    }

    /// <summary>Writes the shipped folder: every module and "dirs.txt" in the given order.</summary>
    public static void WriteShipped(string shippedRoot, params ModuleTree[] modules)
    {
        foreach (var module in modules)
            WriteModule(shippedRoot, module);
        WriteText(Path.Combine(shippedRoot, "dirs.txt"), string.Join("\n", modules.Select(m => m.Name)) + "\n");
    }

    /// <summary>
    /// Writes the update step that brings <paramref name="from"/> (null: nothing) to <paramref name="to"/>: the
    /// archive with the added or changed files and the complete list, and the descriptor naming its size and MD5.
    /// Returns the archive's path.
    /// </summary>
    public static string WriteStep(string serverRoot, ModuleTree? from, ModuleTree to, CompressionLevel level = CompressionLevel.Fastest)
    {
        var step = to.Name + "_" + to.Major + "_" + to.Minor;
        var entries = new List<(string, byte[])>();
        foreach (var (path, bytes) in to.Files.OrderBy(f => f.Key, StringComparer.Ordinal))
        {
            if (from is not null && from.Files.TryGetValue(path, out var old) && old.AsSpan().SequenceEqual(bytes))
                continue;
            entries.Add((path, bytes));
        }
        entries.Add(("filelist.txt", Encoding.UTF8.GetBytes(to.FileList())));
        var archive = Path.Combine(serverRoot, step + ".zip");
        WriteZip(archive, level, entries.ToArray());
        WriteDescriptor(serverRoot, step, archive);
        return archive;
    }

    public static void WriteDescriptor(string serverRoot, string step, string archive, string? hash = null, long? size = null) =>
        WriteText(Path.Combine(serverRoot, step + ".txt"),
            "size:" + (size ?? new FileInfo(archive).Length) + "\nmd5:" + (hash ?? Md5File(archive)) + "\n");

    public static void WriteZip(string path, CompressionLevel level, params (string Name, byte[] Bytes)[] entries)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var file = File.Create(path);
        using var zip = new ZipArchive(file, ZipArchiveMode.Create);
        foreach (var (name, bytes) in entries)
        {
            var entry = zip.CreateEntry(name, level);
            using var stream = entry.Open();
            stream.Write(bytes);
        }
    }

    /// <summary>
    /// Sets bits of the general-purpose flag, or the compression method, of the entry named <paramref name="name"/>
    /// in both its local header and its central-directory record, as another zip writer would have written them.
    /// </summary>
    public static void PatchEntry(string path, string name, ushort? setFlags = null, ushort? method = null)
    {
        var bytes = File.ReadAllBytes(path);
        var nameBytes = Encoding.UTF8.GetBytes(name);
        var patched = 0;
        for (var i = 0; i + 4 <= bytes.Length; i++)
        {
            var signature = BitConverter.ToUInt32(bytes, i);
            int flagAt, methodAt, nameLengthAt, nameAt;
            if (signature == 0x04034b50)
            {
                (flagAt, methodAt, nameLengthAt, nameAt) = (i + 6, i + 8, i + 26, i + 30);
            }
            else if (signature == 0x02014b50)
            {
                (flagAt, methodAt, nameLengthAt, nameAt) = (i + 8, i + 10, i + 28, i + 46);
            }
            else
            {
                continue;
            }
            var nameLength = BitConverter.ToUInt16(bytes, nameLengthAt);
            if (nameLength != nameBytes.Length || !bytes.AsSpan(nameAt, nameLength).SequenceEqual(nameBytes))
                continue;
            if (setFlags is { } flags)
                BitConverter.TryWriteBytes(bytes.AsSpan(flagAt, 2), (ushort)(BitConverter.ToUInt16(bytes, flagAt) | flags));
            if (method is { } m)
                BitConverter.TryWriteBytes(bytes.AsSpan(methodAt, 2), m);
            patched++;
        }
        Assert.Equal(2, patched);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Every file below <paramref name="root"/> (relative path with '/') -> its MD5.</summary>
    public static SortedDictionary<string, string> Snapshot(string root)
    {
        var all = new SortedDictionary<string, string>(StringComparer.Ordinal);
        if (!Directory.Exists(root))
            return all;
        foreach (var file in Directory.GetFiles(root, "*", SearchOption.AllDirectories))
            all[Path.GetRelativePath(root, file).Replace('\\', '/')] = Md5File(file);
        return all;
    }

    /// <summary>The union of several modules' expected files.</summary>
    public static SortedDictionary<string, string> Expected(params ModuleTree[] modules)
    {
        var all = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var module in modules)
        {
            foreach (var (path, md5) in module.Expected())
                all[path] = md5;
        }
        return all;
    }
}
