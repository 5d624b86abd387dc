using System.Collections;
using System.Globalization;
using AssetManager;
using Reef.Core;

namespace Shoal;

public sealed partial class ResourceUpdateManager
{
    /// <summary>
    /// Unpacks every step archive into its step folder, all side by side, one entry of each per frame. Progress
    /// (0 to 1) after each pass, then finish; or error(step name) after the pass in which an archive failed.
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
        extractedSteps.Clear();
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
                routines.Add(ZipUtils.UnzipAsync(ArchivePath(cache, name), cache + "/" + name + "/",
                    n =>
                    {
                        totalEntries += n;
                        archivesBegun++;
                    },
                    _ => notifications++,
                    () => extractedSteps.Add(name),
                    () =>
                    {
                        errorStep = name;
                        failed = true;
                    }));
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
    /// deletes the live files that no list names and the cache folder, and calls finish. A step that was not fully
    /// extracted raises before anything moves; a failure while moving or cleaning keeps the cache, skips the
    /// clean, does not call finish and raises, so the next run can install again.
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
        var moves = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        var lists = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (step, module) in NeedUpdateModule)
        {
            var stepFolder = cache + "/" + step + "/";
            if (!Directory.Exists(stepFolder))
                throw new InvalidOperationException("[CopyToBase] " + step + " has no step folder: " + stepFolder);
            if (!extractedSteps.Contains(step))
                throw new InvalidOperationException("[CopyToBase] " + step + " was not fully extracted: " + stepFolder);
            lists.Add(live + ModuleFileList.PathOf(module));
            foreach (var file in Directory.GetFiles(stepFolder, "*", SearchOption.AllDirectories).Select(f => f.Replace('\\', '/')).Order(StringComparer.Ordinal))
            {
                var relative = file[stepFolder.Length..];
                moves[live + module + "/" + relative] = file;
            }
        }
        Debug.Log("[CopyToBase] 1");
        var count = moves.Count;
        Debug.Log("[CopyToBase] 2");
        try
        {
            File.WriteAllText(InstallMarker(cache), "");
            AssetBundleLoader.Instance.Release(false);
            // A list on disk claims its module is complete, so every list moves after every other file: a stop
            // between moves leaves the old lists, and the next run installs the same steps again.
            var ordered = moves.Where(m => !lists.Contains(m.Key)).Concat(moves.Where(m => lists.Contains(m.Key)));
            var number = 0;
            foreach (var (target, source) in ordered)
            {
                PathUtility.EnsureExistFileDirectory(target);
                File.Move(source, target, overwrite: true);
                number++;
                progress?.Invoke((float)number / count);
            }
            Clean();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            throw new InvalidOperationException("[CopyToBase] install failed, the cache is kept for another try: " + e.Message, e);
        }
        if (Directory.Exists(cache))
            Directory.Delete(cache, recursive: true);
        Debug.Log("[CopyToBase] end");
        finish?.Invoke();
    }

    /// <summary>
    /// After an install that stopped between its moves (a crash, a failed move) the live files may be a mix that no
    /// list describes: the next start cleans the live folder against the lists that are there, so that the tree
    /// agrees with its lists again before the sync and the check look at it.
    /// </summary>
    private void FinishStoppedInstall()
    {
        var marker = InstallMarker(CacheRoot());
        if (!File.Exists(marker))
            return;
        Debug.LogWarning("[InitData] the last install stopped before its end; cleaning the live folder");
        Clean();
        File.Delete(marker);
    }

    private static string InstallMarker(string cache) => cache + "/install.pending";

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
