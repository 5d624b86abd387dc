using System.Text;
using Reef.Core;

namespace Shoal;

/// <summary>
/// Keeps an installation into the live source folder all-or-nothing across crashes. Before the first move the
/// journal names every target and whether it replaces a live file; each replaced file is moved aside into the
/// backup folder before the new one takes its place. Once every file has moved, one rename of the journal commits
/// the install. At the next start, before any content is read, <see cref="Recover"/> rolls an uncommitted install
/// back (the old files return, the added ones go) or finishes a committed one (the clean and the removal of the
/// backups), so the live tree is always one whole version. Every step of the recovery can itself be interrupted
/// and run again. The journal and the backups live in the cache folder, beside the step folders.
/// </summary>
internal static class InstallJournal
{
    /// <summary>The journal of an install whose moves may have begun.</summary>
    public const string PendingName = "install.journal";

    /// <summary>The journal after every move has been made.</summary>
    public const string CommittedName = "install.committed";

    /// <summary>The folder the replaced live files are moved into, laid out like the live folder.</summary>
    public const string BackupFolderName = "install.backup";

    private const char Replaces = 'R';
    private const char Adds = 'A';

    /// <summary>Whether an install is pending or committed but not finished.</summary>
    public static bool IsOpen(string cache) => File.Exists(Path.Combine(cache, PendingName)) || File.Exists(Path.Combine(cache, CommittedName));

    /// <summary>
    /// Writes and flushes the journal for <paramref name="targets"/> (paths relative to the live root) before any
    /// of them is touched; a leftover backup folder from an earlier, finished recovery is removed first.
    /// </summary>
    public static void Begin(string cache, string liveRoot, IEnumerable<string> targets)
    {
        Directory.CreateDirectory(cache);
        var backup = Path.Combine(cache, BackupFolderName);
        if (Directory.Exists(backup))
            Directory.Delete(backup, recursive: true);
        var text = new StringBuilder();
        foreach (var relative in targets)
            text.Append(File.Exists(liveRoot + relative) ? Replaces : Adds).Append('\t').Append(relative).Append('\n');
        WriteDurably(Path.Combine(cache, PendingName), text.ToString());
    }

    /// <summary>Moves <paramref name="source"/> to the live target, first moving a replaced live file aside.</summary>
    public static void Move(string cache, string liveRoot, string relative, string source)
    {
        var target = liveRoot + relative;
        if (File.Exists(target))
        {
            var aside = Path.Combine(cache, BackupFolderName, relative);
            PathUtility.EnsureExistFileDirectory(aside);
            File.Move(target, aside);
        }
        else
        {
            PathUtility.EnsureExistFileDirectory(target);
        }
        File.Move(source, target);
    }

    /// <summary>Commits the install: from here on a recovery finishes it instead of rolling it back.</summary>
    public static void Commit(string cache) => File.Move(Path.Combine(cache, PendingName), Path.Combine(cache, CommittedName));

    /// <summary>
    /// Finishes a committed install: runs <paramref name="clean"/> over the new lists, drops the backups and then
    /// the journal.
    /// </summary>
    public static void Finish(string cache, Action clean)
    {
        clean();
        var backup = Path.Combine(cache, BackupFolderName);
        if (Directory.Exists(backup))
            Directory.Delete(backup, recursive: true);
        File.Delete(Path.Combine(cache, CommittedName));
    }

    /// <summary>
    /// Puts the live tree back as it was before an uncommitted install: each replaced file returns from the backups,
    /// each added file is deleted. The step folders go too, since their files have been moved out; the archives stay
    /// for another install. The journal goes last, once the live tree is whole again.
    /// </summary>
    public static void RollBack(string cache, string liveRoot)
    {
        var journal = Path.Combine(cache, PendingName);
        var backup = Path.Combine(cache, BackupFolderName);
        foreach (var line in File.ReadAllLines(journal, Encoding.UTF8))
        {
            if (line.Length < 3 || line[1] != '\t')
                continue;
            var relative = line[2..];
            if (!ContentPaths.IsSafeRelative(relative))
                continue;
            var target = liveRoot + relative;
            if (line[0] == Replaces)
            {
                var aside = Path.Combine(backup, relative);
                // Without a copy aside the move never reached this file: the live one is still the old one.
                if (File.Exists(aside))
                {
                    PathUtility.EnsureExistFileDirectory(target);
                    File.Move(aside, target, overwrite: true);
                }
            }
            else if (line[0] == Adds && File.Exists(target))
            {
                File.Delete(target);
            }
        }
        File.Delete(journal);
        foreach (var dir in Directory.GetDirectories(cache))
            Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Brings an interrupted install to an end: committed ones are finished (and the cache folder goes, as after any
    /// install), the others rolled back. True when there was one.
    /// </summary>
    public static bool Recover(string cache, string liveRoot, Action clean)
    {
        if (File.Exists(Path.Combine(cache, CommittedName)))
        {
            Debug.LogWarning("[InstallJournal] the last install stopped after its moves; finishing it");
            Finish(cache, clean);
            Directory.Delete(cache, recursive: true);
            return true;
        }
        if (File.Exists(Path.Combine(cache, PendingName)))
        {
            Debug.LogWarning("[InstallJournal] the last install stopped during its moves; putting the live files back");
            RollBack(cache, liveRoot);
            return true;
        }
        return false;
    }

    private static void WriteDurably(string path, string text)
    {
        var temp = path + ".partial";
        using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            file.Write(Encoding.UTF8.GetBytes(text));
            file.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
