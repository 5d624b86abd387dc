using System.IO.Compression;
using System.Text;

namespace Shoal.Build.Update;

/// <summary>
/// Writes one update step for the content server: the archive (entries relative to the module folder, the
/// module's complete file list among them) and its descriptor ("size:N" and "md5:HEX" lines). Entries carry a
/// fixed date and come in path order, so the same files give the same archive and digest on every build.
/// </summary>
public static class StepArchive
{
    /// <summary>The extension of a step archive after the step name.</summary>
    public const string ArchiveExtension = ".zip";

    /// <summary>The extension of a step descriptor after the step name.</summary>
    public const string DescriptorExtension = ".txt";

    private static readonly DateTimeOffset EntryDate = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Writes STEP.zip and then STEP.txt into <paramref name="serverFolder"/>. <paramref name="files"/> maps each
    /// entry path (relative to the module folder) to the file it is read from. Returns the two paths written.
    /// </summary>
    public static (string Archive, string Descriptor) Write(string serverFolder, string step, IReadOnlyDictionary<string, string> files)
    {
        Directory.CreateDirectory(serverFolder);
        var archive = Path.Combine(serverFolder, step + ArchiveExtension);
        var descriptor = Path.Combine(serverFolder, step + DescriptorExtension);

        var temp = archive + ".partial";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create))
        {
            foreach (var (entryPath, source) in files.OrderBy(f => f.Key, StringComparer.Ordinal))
            {
                var entry = zip.CreateEntry(entryPath, CompressionLevel.Optimal);
                entry.LastWriteTime = EntryDate;
                using var target = entry.Open();
                using var input = File.OpenRead(source);
                input.CopyTo(target);
            }
        }
        File.Move(temp, archive, overwrite: true);

        // The descriptor goes up last: a server never offers a step whose archive is not there in full.
        var text = "size:" + new FileInfo(archive).Length + "\nmd5:" + Steps.FileListsStep.Fingerprint(archive) + "\n";
        File.WriteAllText(descriptor + ".partial", text, new UTF8Encoding(false));
        File.Move(descriptor + ".partial", descriptor, overwrite: true);
        return (archive, descriptor);
    }
}
