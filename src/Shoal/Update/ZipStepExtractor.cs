using System.IO.Compression;
using Reef.Core;

namespace Shoal;

/// <summary>
/// Unpacks one zip archive into a folder one entry per <see cref="Step"/>, so a frame's cost stays bounded by the
/// largest entry. The first step opens the archive, reports begin(n) and handles the first entry; the step after
/// the last entry reports complete (or failure when not every entry was handled) and closes the archive, so n
/// entries take n + 1 steps. Any failure (unreadable archive, an entry that is encrypted, uses an unsupported
/// compression or would land outside the folder, a file that cannot be written) reports failure and stops at
/// once. Owns the open archive until it ends or is disposed.
/// </summary>
public sealed class ZipStepExtractor : IDisposable
{
    private static readonly char[] InvalidNameChars = Path.GetInvalidFileNameChars();

    private readonly string archivePath;
    private readonly string targetFolder;
    private readonly Action<int>? begin;
    private readonly Action<int>? progress;
    private readonly Action? complete;
    private readonly Action? failure;
    private FileStream? stream;
    private ZipArchive? archive;
    private IReadOnlyList<ZipArchiveEntry> entries = [];
    private int index;
    private bool started;
    private bool ended;

    /// <summary>Prepares to unpack <paramref name="archivePath"/> into <paramref name="targetFolder"/>; nothing is opened before the first step.</summary>
    public ZipStepExtractor(string archivePath, string targetFolder, Action<int>? begin, Action<int>? progress, Action? complete, Action? failure)
    {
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

    /// <summary>Runs one step; true while further steps are due.</summary>
    public bool Step()
    {
        if (ended)
            return false;
        if (!started)
        {
            started = true;
            try
            {
                stream = new FileStream(archivePath, FileMode.Open, FileAccess.Read, FileShare.Read);
                archive = new ZipArchive(stream, ZipArchiveMode.Read);
                entries = archive.Entries;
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
            if (problem is not null)
                return Fail(problem);
            progress?.Invoke(index);
            index++;
            return true;
        }
        var whole = index == entries.Count;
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
    /// The relative path an entry is written to, '/' separated, or null when the entry must not be written:
    /// a NUL, a rooted form ("/x", "C:x") or a "." or ".." segment. '\' counts as a separator and doubled
    /// separators collapse; characters a file name cannot hold become '_'. "" for a folder entry.
    /// </summary>
    internal static string? EntryPath(string fullName)
    {
        var name = fullName.Replace('\\', '/');
        if (name.Contains('\0') || name.StartsWith('/') || (name.Length > 1 && name[1] == ':'))
            return null;
        var segments = name.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (segments.Any(s => s is "." or ".."))
            return null;
        if (name.EndsWith('/') || segments.Length == 0)
            return "";
        return string.Join('/', segments.Select(s => string.Concat(s.Select(c => Array.IndexOf(InvalidNameChars, c) >= 0 ? '_' : c))));
    }

    // Null when the entry was handled, else why it could not be.
    private string? Extract(ZipArchiveEntry entry)
    {
        var relative = EntryPath(entry.FullName);
        if (relative is null)
            return entry.FullName + ": the entry path leaves the target folder";
        if (relative.Length == 0)
            return null;
        if (entry.IsEncrypted)
            return entry.FullName + ": encrypted entries are not supported";
        var target = ContentPaths.JoinInside(targetFolder, relative);
        if (target is null)
            return entry.FullName + ": the entry path leaves the target folder";
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // Open throws for a compression method the reader does not know; the archive fails then.
        using var input = entry.Open();
        using var output = new FileStream(target, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
        input.CopyTo(output, 1 << 16);
        return null;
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
