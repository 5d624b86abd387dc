using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using Reef.Core;

namespace Shoal;

/// <summary>
/// Unpacks one zip archive into a folder one entry per <see cref="Step"/>, so a caller decides where and when the
/// work happens (the update runs it on a worker). The first step opens the archive, reports begin(n) and handles
/// the first entry; the step after the last entry writes the completion mark, reports complete (or failure when
/// not every entry was handled) and closes the archive, so n entries take n + 1 steps. Any failure stops at once
/// and reports failure: an unreadable archive; entries that together would exceed the size bound; an entry that
/// is encrypted, uses an unsupported compression, is a link or other special file, names a path already written,
/// would land outside the folder, or whose bytes do not match its CRC or length; a file that cannot be written.
/// Each file is flushed to disk before the next entry. Owns the open archive until it ends or is disposed.
/// </summary>
public sealed class ZipStepExtractor : IDisposable
{
    /// <summary>
    /// The completion mark a whole extraction leaves in its folder: one line per file written (lower-case MD5, TAB,
    /// size, TAB, path relative to the folder). A folder without it was not filled completely by one extraction.
    /// </summary>
    public const string CompletionMarkName = ".extracted";

    /// <summary>The default bound on the bytes that one archive's entries may unpack to: 2 GiB.</summary>
    public const long DefaultMaxTotalBytes = 2L << 30;

    private const int CopyBufferSize = 1 << 16;
    private const int UnixTypeMask = 0xF000;
    private const int UnixRegularFile = 0x8000;
    private const int UnixDirectory = 0x4000;

    private static readonly char[] InvalidNameChars = Path.GetInvalidFileNameChars();

    private readonly string archivePath;
    private readonly string targetFolder;
    private readonly Action<int>? begin;
    private readonly Action<int>? progress;
    private readonly Action? complete;
    private readonly Action? failure;
    private FileStream? stream;
    private ZipArchive? archive;
    private readonly long maxTotalBytes;
    private readonly HashSet<string> written = new(StringComparer.Ordinal);
    private readonly List<string> markLines = [];
    private IReadOnlyList<ZipArchiveEntry> entries = [];
    private int index;
    private bool started;
    private bool ended;
    private volatile bool stopRequested;

    /// <summary>Prepares to unpack <paramref name="archivePath"/> into <paramref name="targetFolder"/>; nothing is opened before the first step.</summary>
    public ZipStepExtractor(string archivePath, string targetFolder, Action<int>? begin, Action<int>? progress, Action? complete, Action? failure,
        long maxTotalBytes = DefaultMaxTotalBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxTotalBytes);
        this.maxTotalBytes = maxTotalBytes;
        ArgumentNullException.ThrowIfNull(archivePath);
        ArgumentNullException.ThrowIfNull(targetFolder);
        this.archivePath = archivePath;
        this.targetFolder = targetFolder;
        this.begin = begin;
        this.progress = progress;
        this.complete = complete;
        this.failure = failure;
    }

    /// <summary>Whether the extraction has ended (completed, failed or disposed).</summary>
    public bool IsEnded => ended;

    /// <summary>
    /// Asks a running extraction, from any thread, to stop within one block of the entry it is writing; it then
    /// closes the archive and ends without a notification.
    /// </summary>
    public void RequestStop() => stopRequested = true;

    /// <summary>Runs one step; true while further steps are due.</summary>
    public bool Step()
    {
        if (ended)
            return false;
        if (stopRequested)
        {
            Close();
            return false;
        }
        if (!started)
        {
            started = true;
            try
            {
                stream = new FileStream(archivePath, FileMode.Open, FileAccess.Read, FileShare.Read);
                archive = new ZipArchive(stream, ZipArchiveMode.Read);
                entries = archive.Entries;
                var total = entries.Sum(e => e.Length);
                if (total > maxTotalBytes)
                    return Fail(string.Create(CultureInfo.InvariantCulture,
                        $"the entries unpack to {total} bytes, more than the bound of {maxTotalBytes} bytes"));
                // A mark left by an earlier extraction must not vouch for this one until it has ended.
                var mark = Path.Combine(targetFolder, CompletionMarkName);
                if (File.Exists(mark))
                    File.Delete(mark);
            }
            catch (Exception e)
            {
                return Fail(e.Message);
            }
            begin?.Invoke(entries.Count);
            index = 0;
        }
        if (index < entries.Count)
        {
            string? problem;
            try
            {
                problem = Extract(entries[index]);
            }
            catch (Exception e)
            {
                problem = entries[index].FullName + ": " + e.Message;
            }
            if (stopRequested)
            {
                Close();
                return false;
            }
            if (problem is not null)
                return Fail(problem);
            progress?.Invoke(index);
            index++;
            return true;
        }
        var whole = index == entries.Count;
        if (whole && entries.Count > 0)
        {
            try
            {
                WriteCompletionMark();
            }
            catch (Exception e)
            {
                return Fail("the completion mark cannot be written: " + e.Message);
            }
        }
        Close();
        if (whole)
            complete?.Invoke();
        else
            failure?.Invoke();
        return false;
    }

    /// <summary>Closes the archive; an unfinished extraction just stops, with no notification.</summary>
    public void Dispose() => Close();

    /// <summary>
    /// The relative path an entry is written to, '/' separated, or null when the entry must not be written (a NUL
    /// or another control character in its name, which no file list can name). '\' counts as a separator; a drive
    /// root ("C:"), leading separators and "." segments are dropped and doubled separators collapse; characters a
    /// file name cannot hold become '_'. ".." segments stay: the join decides whether the path still leaves the
    /// folder. "" for a folder entry.
    /// </summary>
    internal static string? EntryPath(string fullName)
    {
        var name = fullName.Replace('\\', '/');
        if (name.Any(char.IsControl))
            return null;
        if (name.Length > 1 && name[1] == ':' && char.IsAsciiLetter(name[0]))
            name = name[2..];
        var segments = name.Split('/', StringSplitOptions.RemoveEmptyEntries).Where(s => s != ".").ToArray();
        if (name.EndsWith('/') || segments.Length == 0)
            return "";
        return string.Join('/', segments.Select(s => s == ".." ? s : string.Concat(s.Select(c => Array.IndexOf(InvalidNameChars, c) >= 0 ? '_' : c))));
    }

    /// <summary>
    /// Reads the completion mark of <paramref name="folder"/>: relative path -> (MD5, size) of every file the
    /// extraction wrote. Null when the folder has no mark or the mark does not read.
    /// </summary>
    public static Dictionary<string, (string Md5, long Size)>? ReadCompletionMark(string folder)
    {
        var path = Path.Combine(folder, CompletionMarkName);
        if (!File.Exists(path))
            return null;
        var files = new Dictionary<string, (string, long)>(StringComparer.Ordinal);
        foreach (var line in File.ReadAllLines(path))
        {
            if (line.Length == 0)
                continue;
            var fields = line.Split('\t');
            if (fields.Length != 3 || !long.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out var size) || !files.TryAdd(fields[2], (fields[0], size)))
                return null;
        }
        return files;
    }

    // Null when the entry was handled, else why it could not be.
    private string? Extract(ZipArchiveEntry entry)
    {
        var relative = EntryPath(entry.FullName);
        if (relative is null)
            return entry.FullName + ": the entry name holds a control character";
        var type = (entry.ExternalAttributes >> 16) & UnixTypeMask;
        if (relative.Length == 0)
            return type is 0 or UnixDirectory ? null : entry.FullName + ": a folder entry of another file type";
        if (type != 0 && type != UnixRegularFile)
            return entry.FullName + (type == 0xA000 ? ": link entries are not unpacked" : ": entries other than plain files are not unpacked");
        if (entry.IsEncrypted)
            return entry.FullName + ": encrypted entries are not supported";
        var target = ContentPaths.JoinInside(targetFolder, relative);
        if (target is null)
            return entry.FullName + ": the entry path leaves the target folder";
        var inside = Path.GetRelativePath(Path.GetFullPath(targetFolder), target).Replace('\\', '/');
        if (inside == CompletionMarkName)
            return entry.FullName + ": the entry name is reserved for the completion mark";
        if (!written.Add(inside))
            return entry.FullName + ": the archive holds " + inside + " twice";
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // Open throws for a compression method the reader does not know; the archive fails then.
        using var input = entry.Open();
        using var output = new FileStream(target, FileMode.Create, FileAccess.Write, FileShare.None, CopyBufferSize);
        using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        var crc = new Crc32();
        var buffer = new byte[CopyBufferSize];
        long count = 0;
        int read;
        while (!stopRequested && (read = input.Read(buffer, 0, buffer.Length)) > 0)
        {
            count += read;
            // A header that understates the size must not let the entry grow past it (or past the bound).
            if (count > entry.Length)
                return entry.FullName + ": the entry holds more bytes than its header says (" + entry.Length.ToString(CultureInfo.InvariantCulture) + ")";
            crc.Append(buffer.AsSpan(0, read));
            md5.AppendData(buffer, 0, read);
            output.Write(buffer, 0, read);
        }
        if (count != entry.Length)
            return entry.FullName + string.Create(CultureInfo.InvariantCulture, $": the entry ended at {count} of {entry.Length} bytes");
        if (crc.Value != entry.Crc32)
            return entry.FullName + string.Create(CultureInfo.InvariantCulture, $": CRC {crc.Value:x8} does not match the header's {entry.Crc32:x8}");
        // The data reaches the disk before anything can switch to it.
        output.Flush(flushToDisk: true);
        markLines.Add(Convert.ToHexStringLower(md5.GetHashAndReset()) + "\t" + count.ToString(CultureInfo.InvariantCulture) + "\t" + inside);
        return null;
    }

    private void WriteCompletionMark()
    {
        var mark = Path.Combine(targetFolder, CompletionMarkName);
        var temp = mark + ".partial";
        Directory.CreateDirectory(targetFolder);
        using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(string.Concat(markLines.Select(l => l + "\n")));
            file.Write(bytes);
            file.Flush(flushToDisk: true);
        }
        File.Move(temp, mark, overwrite: true);
    }

    private bool Fail(string reason)
    {
        Debug.LogWarning("[ZipStepExtractor] " + archivePath + ": " + reason);
        Close();
        failure?.Invoke();
        return false;
    }

    private void Close()
    {
        ended = true;
        archive?.Dispose();
        archive = null;
        stream?.Dispose();
        stream = null;
    }
}
