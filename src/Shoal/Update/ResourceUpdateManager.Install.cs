using System.Collections;
using System.Globalization;
using System.Text;
using AssetManager;
using Reef.Core;

namespace Shoal;

public sealed partial class ResourceUpdateManager
{
    /// <summary>
    /// Unpacks every step archive into its step folder, all side by side on workers. Progress (0 to 1) after each
    /// pass, then finish; or error(step name) after the pass in which an archive failed. An archive whose entries
    /// unpack to more than <see cref="MaxStepUnpackedBytes"/> fails its step before anything is written.
    /// </summary>
    public void UnzipDownloadFile(Action<float>? downloadProgress, Action? finish, Action<string>? error)
    {
        var host = EnvHelper.MainBehaviour;
        if (host is null || host.IsDestroyed)
        {
            const string noHost = "EnvHelper.MainBehaviour is not set";
            Debug.LogError("[UnzipDownloadFile] " + noHost);
            error?.Invoke(noHost);
            return;
        }
        host.StartCoroutine(UnzipInternal(downloadProgress, finish, error));
    }

    /// <summary>The extraction routine; its first pass runs inside <see cref="UnzipDownloadFile"/>.</summary>
    internal IEnumerator UnzipInternal(Action<float>? downloadProgress, Action? finish, Action<string>? error)
    {
        if (NeedUpdateModule.Count == 0)
        {
            downloadProgress?.Invoke(1f);
            finish?.Invoke();
            yield break;
        }
        Debug.Log("[UnzipInternal] begin");
        var cache = CacheRoot();
        int totalEntries = 0, archivesBegun = 0, notifications = 0;
        var errorStep = "";
        var failed = false;
        var routines = new List<IEnumerator>();
        try
        {
            foreach (var (step, _) in NeedUpdateModule)
            {
                if (!dictWillDownload.ContainsKey(step))
                    continue;
                var name = step;
                routines.Add(ZipUtils.Unzip(ArchivePath(cache, name), cache + "/" + name + "/",
                    n =>
                    {
                        totalEntries += n;
                        archivesBegun++;
                    },
                    _ => notifications++,
                    null,
                    () =>
                    {
                        errorStep = name;
                        failed = true;
                    },
                    MaxStepUnpackedBytes));
            }
            while (true)
            {
                var allDone = true;
                foreach (var routine in routines)
                {
                    if (routine.MoveNext())
                        allDone = false;
                }
                if (failed)
                {
                    error?.Invoke(errorStep);
                    yield break;
                }
                // Each archive notifies once at its begin, once per entry and once at its end.
                if (totalEntries > 0)
                    downloadProgress?.Invoke(Math.Min(1f, (float)notifications / (totalEntries + 2 * archivesBegun)));
                yield return null;
                if (allDone)
                {
                    Debug.Log("[UnzipInternal] end");
                    downloadProgress?.Invoke(1f);
                    finish?.Invoke();
                    yield break;
                }
            }
        }
        finally
        {
            foreach (var routine in routines)
                (routine as IDisposable)?.Dispose();
        }
    }

    /// <summary>
    /// Moves the extracted files into the live source folder (the newest step wins), each module's list last, then
    /// deletes the live files that no list names and the cache folder, and calls finish. Before anything is
    /// released or moved every step is checked, and any fault raises with the live tree untouched: a missing or
    /// incompletely extracted step folder; a step list that is missing, does not read as a live list or names
    /// another version; a file its extraction did not write; a file whose MD5 is not the one the module's new
    /// list gives it, or a listed file that the install would leave missing or old. The moves are journalled: a
    /// failure puts the old files back before raising, and a process that dies part way is rolled back at the
    /// next start (<see cref="RecoverInstall"/>), so the live tree is always one whole version.
    /// </summary>
    public void CopyToBase(Action<float>? progress, Action? finish)
    {
        Debug.Log("[CopyToBase] begin");
        if (NeedUpdateModule.Count == 0)
        {
            Debug.Log("[CopyToBase] end");
            finish?.Invoke();
            return;
        }
        var cache = CacheRoot();
        var live = LiveRoot();
        RecoverInstall(cache, live);
        var plan = PlanInstall(cache, live);
        Debug.Log("[CopyToBase] 1");
        var count = plan.Count;
        Debug.Log("[CopyToBase] 2");
        var committed = false;
        try
        {
            InstallJournal.Begin(cache, live, plan.Select(m => m.Key));
            AssetBundleLoader.Instance.Release(false);
            var number = 0;
            foreach (var (relative, source) in plan)
            {
                InstallJournal.Move(cache, live, relative, source);
                number++;
                progress?.Invoke((float)number / count);
            }
            InstallJournal.Commit(cache);
            committed = true;
            InstallJournal.Finish(cache, Clean);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            if (committed)
                throw new InvalidOperationException("[CopyToBase] the update is installed but its clean failed; it runs again at the next start: " + e.Message, e);
            try
            {
                if (File.Exists(Path.Combine(cache, InstallJournal.PendingName)))
                    InstallJournal.RollBack(cache, live);
            }
            catch (Exception rollBack)
            {
                // The journal stays, so the next start tries the roll back again before it reads any content.
                Debug.LogException(rollBack);
                throw new InvalidOperationException("[CopyToBase] install failed and the old live files could not be put back ("
                                                    + rollBack.Message + "); every start tries again before it reads any content: " + e.Message, e);
            }
            try
            {
                ResetLocalResList();
            }
            catch (Exception reread)
            {
                Debug.LogException(reread);
            }
            throw new InvalidOperationException("[CopyToBase] install failed, the live files are kept as they were and the archives for another try: " + e.Message, e);
        }
        if (Directory.Exists(cache))
            Directory.Delete(cache, recursive: true);
        Debug.Log("[CopyToBase] end");
        finish?.Invoke();
    }

    /// <summary>
    /// Ends an install that a dead process left half done, before any content is read: rolls it back, or finishes
    /// it when every file had moved. Runs at the start of the updater stage, in <see cref="InitData"/>,
    /// <see cref="InitCache"/> and <see cref="CopyToBase"/>; does nothing when no install is open. A recovery that
    /// fails is logged and keeps its journal, so the next start tries again.
    /// </summary>
    public static void RecoverInstall()
    {
        try
        {
            Instance.RecoverInstall(CacheRoot(), LiveRoot());
        }
        catch (Exception e)
        {
            Debug.LogException("[RecoverInstall] the last install could not be ended:", e);
        }
    }

    private void RecoverInstall(string cache, string live)
    {
        if (InstallJournal.Recover(cache, live, Clean))
            ResetLocalResList();
    }

    /// <summary>
    /// Checks every step and returns the moves (live-relative target -> extracted source) in the order they are
    /// made, each module's list after every other file; raises for the first fault, before anything changes.
    /// </summary>
    private OrderedDictionary<string, string> PlanInstall(string cache, string live)
    {
        var moves = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        var md5OfSource = new Dictionary<string, string>(StringComparer.Ordinal);
        var newLists = new OrderedDictionary<string, (string Step, ModuleFileList List)>(StringComparer.Ordinal);
        foreach (var (step, module) in NeedUpdateModule)
        {
            var stepFolder = cache + "/" + step + "/";
            if (!Directory.Exists(stepFolder))
                throw new InvalidOperationException("[CopyToBase] " + step + " has no step folder: " + stepFolder);
            var mark = ZipStepExtractor.ReadCompletionMark(stepFolder)
                       ?? throw new InvalidOperationException("[CopyToBase] " + step + " was not fully extracted: " + stepFolder);
            newLists[module] = (step, ReadStepList(step, module, stepFolder));
            foreach (var file in Directory.GetFiles(stepFolder, "*", SearchOption.AllDirectories).Select(f => f.Replace('\\', '/')).Order(StringComparer.Ordinal))
            {
                var relative = file[stepFolder.Length..];
                if (relative == ZipStepExtractor.CompletionMarkName)
                    continue;
                if (!mark.TryGetValue(relative, out var written) || written.Size != new FileInfo(file).Length)
                    throw new InvalidOperationException("[CopyToBase] " + step + ": " + relative + " is not a file its extraction wrote");
                moves[module + "/" + relative] = file;
                md5OfSource[file] = written.Md5;
            }
        }
        foreach (var (module, (step, list)) in newLists)
        {
            var old = localResList.TryGetValue(module, out var had) ? had.Files : null;
            foreach (var (path, fingerprint) in list.Files)
            {
                if (moves.TryGetValue(path, out var source))
                {
                    if (!string.Equals(md5OfSource[source], fingerprint, StringComparison.OrdinalIgnoreCase))
                        throw new InvalidOperationException("[CopyToBase] " + step + ": " + path + " does not match the MD5 its new file list gives it");
                    continue;
                }
                // A file no step carries must already be live at the new version.
                var liveFile = live + path;
                if (!File.Exists(liveFile))
                    throw new InvalidOperationException("[CopyToBase] " + step + ": the new file list names " + path + ", which neither a step nor the live folder holds");
                var unchanged = old is not null && old.TryGetValue(path, out var was) && string.Equals(was, fingerprint, StringComparison.OrdinalIgnoreCase);
                if (!unchanged && !string.Equals(MD5Helper.ComputeFileMD5(liveFile), fingerprint, StringComparison.OrdinalIgnoreCase))
                    throw new InvalidOperationException("[CopyToBase] " + step + ": the live " + path + " is not at the version its new file list gives, and no step carries it");
            }
        }
        // A list on disk claims its module is complete, so every list moves after every other file.
        var lists = newLists.Keys.Select(ModuleFileList.PathOf).ToHashSet(StringComparer.Ordinal);
        var ordered = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (target, source) in moves.Where(m => !lists.Contains(m.Key)).Concat(moves.Where(m => lists.Contains(m.Key))))
            ordered[target] = source;
        return ordered;
    }

    /// <summary>The module list a step carries; raises when it is missing, does not read as a live list or names another version.</summary>
    private static ModuleFileList ReadStepList(string step, string module, string stepFolder)
    {
        var path = stepFolder + ModuleFileList.FileName;
        if (!File.Exists(path))
            throw new InvalidOperationException("[CopyToBase] " + step + " carries no " + ModuleFileList.FileName);
        var list = ModuleFileList.TryRead(module, File.ReadAllLines(path, Encoding.UTF8), step + "/" + ModuleFileList.FileName, out var problem)
                   ?? throw new InvalidOperationException("[CopyToBase] " + step + ": " + problem);
        var expected = StepVersion(step, module);
        if (expected is { } version && list.Version != version)
            throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture,
                $"[CopyToBase] {step}: its {ModuleFileList.FileName} names version {list.Version.Major}.{list.Version.Minor}"));
        return list;
    }

    // The version a step name "module_major_minor" brings its module to; null for a name of another form.
    private static ContentVersion? StepVersion(string step, string module)
    {
        var parts = step.Length > module.Length + 1 ? step[(module.Length + 1)..].Split('_') : [];
        return parts.Length == 2
               && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var major)
               && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var minor)
            ? new ContentVersion(major, minor)
            : null;
    }

    /// <summary>Rereads the live lists and deletes every live file that none names, except ".txt" and ".manifest" files.</summary>
    internal void Clean()
    {
        Debug.Log("开始清理无用文件");
        ResetLocalResList();
        var needed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var list in localResList.Values)
        {
            foreach (var path in list.Files.Keys)
            {
                if (!needed.Add(path))
                    Debug.LogWarning("file exists " + path);
            }
        }
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "需求文件数量:{0}", needed.Count));
        var liveRoot = LiveRoot();
        if (!Directory.Exists(liveRoot))
            return;
        var files = Directory.GetFiles(liveRoot, "*", SearchOption.AllDirectories);
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "本地文件数量:{0}", files.Length));
        foreach (var file in files)
        {
            var relative = Path.GetRelativePath(liveRoot, file).Replace('\\', '/');
            if (relative.EndsWith(".txt", StringComparison.Ordinal) || relative.EndsWith(".manifest", StringComparison.Ordinal) || needed.Contains(relative))
                continue;
            File.Delete(file);
            Debug.Log("delete " + relative);
        }
    }
}
