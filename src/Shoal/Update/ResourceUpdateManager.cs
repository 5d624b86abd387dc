using System.Collections;
using System.Globalization;
using System.Text;
using Reef.Core;

namespace Shoal;

/// <summary>
/// The whole state of one content update, driven step by step by the updater scripts: InitData,
/// SyncStreamingToPersistent, InitWebData and SetModuleInfo, CheckWebModule, InitCache and CheckUpdateModule,
/// DownloadFiles, CheckDownloadFile, UnzipDownloadFile, CopyToBase. Each step reads what the earlier ones left
/// here. Callbacks report an error text (or the failing step's name) first, null meaning success; a step with
/// separate finish and error callbacks calls one of them once. Main thread only, except the download worker,
/// which shares only its run's atomic counters and stop flag. Nothing is saved: the disk is the record.
/// </summary>
public sealed partial class ResourceUpdateManager : Singleton<ResourceUpdateManager>
{
    private const string CopyBusy = "copyStreamingFilesTask not finish";

    /// <summary>The shipped lists, in "dirs.txt" order.</summary>
    internal readonly OrderedDictionary<string, ModuleFileList> streamingResList = new(StringComparer.Ordinal);

    /// <summary>The live lists.</summary>
    internal readonly OrderedDictionary<string, ModuleFileList> localResList = new(StringComparer.Ordinal);

    /// <summary>The running copy routine, or null.</summary>
    internal Coroutine? copyStreamingFilesTask;

    internal Action<float>? copyFilesProgress;

    internal Action? copyFilesFinish;

    internal Action<string>? copyFilesError;

    internal int totalCopyFilesCount;

    internal int copiedFilesCount;

    /// <summary>Server versions, in the order of the first <see cref="SetModuleInfo"/> of each module.</summary>
    internal readonly OrderedDictionary<string, ContentVersion> dictModuleInfo = new(StringComparer.Ordinal);

    /// <summary>The content server's base address; step files are reached by appending to it.</summary>
    public string WebModuleBaseURL = "";

    /// <summary>(update step name, module name) in check order.</summary>
    public readonly List<KeyValuePair<string, string>> NeedUpdateModule = [];

    private readonly List<WillUpdateModuleInfo> willUpdateModuleDetail = [];

    /// <summary>Update step name -> the archive to fetch, in check order.</summary>
    internal readonly OrderedDictionary<string, WillDownloadFileInfo> dictWillDownload = new(StringComparer.Ordinal);

    /// <summary>
    /// Set when the last download run failed; cleared when a run starts. A script sets it to stop the running
    /// download: the job stops at its next block and the run ends through the error callback.
    /// </summary>
    public bool StopDownload;

    /// <summary>The bound on the bytes one step archive may unpack to; a larger step fails its extraction. 2 GiB.</summary>
    public long MaxStepUnpackedBytes = ZipStepExtractor.DefaultMaxTotalBytes;

    // State that the steps keep beside the fields above.
    private CopyRun? copyRun;
    private DownloadRun? downloadRun;

    /// <summary>The modules that need an update, as the last check found them.</summary>
    public List<WillUpdateModuleInfo> WillUpdateModuleDetail => willUpdateModuleDetail;

    /// <summary>
    /// Rereads the live lists (after ending an install that a dead process left open), then the shipped ones,
    /// then calls back with null or the shipped read's error.
    /// </summary>
    public void InitData(Action<string?>? callback)
    {
        RecoverInstall(CacheRoot(), LiveRoot());
        ResetLocalResList();
        var error = LoadStreamingResList();
        callback?.Invoke(error);
    }

    /// <summary>Rebuilds the live lists from the module folders of the live source folder.</summary>
    internal void ResetLocalResList()
    {
        localResList.Clear();
        var liveRoot = LiveRoot();
        if (!Directory.Exists(liveRoot))
            return;
        foreach (var dir in Directory.GetDirectories(liveRoot).Select(d => d.Replace('\\', '/')).Order(StringComparer.Ordinal))
        {
            var module = dir[liveRoot.Length..];
            if (!ContentPaths.IsPlainSegment(module))
            {
                Debug.LogWarning("[ResetLocalResList] unsafe module name skipped: " + module);
                continue;
            }
            var listPath = dir + "/" + ModuleFileList.FileName;
            if (!File.Exists(listPath))
                continue;
            var lines = File.ReadAllLines(listPath, Encoding.UTF8);
            // An empty list is as unreadable as a bad version line: the module is re-copied instead of blocking every start.
            var version = ContentVersion.None;
            var negative = false;
            if (lines.Length == 0 || !ContentVersion.TryParseLine(lines[0], out version, out negative))
            {
                if (negative)
                    throw new InvalidDataException(listPath + " has a negative version number");
                Debug.LogWarning(dir + " fetch version code error!!!!");
                continue;
            }
            localResList[module] = new ModuleFileList(version, ModuleFileList.ParseFiles(module, lines, listPath));
        }
    }

    /// <summary>Rebuilds the shipped lists from "dirs.txt" and each module's list; null on success, else the error text.</summary>
    internal string? LoadStreamingResList()
    {
        streamingResList.Clear();
        var root = ResourceLoaderConfig.StreamingSrcPath;
        var (dirsError, dirsBytes) = WebRequestUtility.GetBytes(root + "/dirs.txt");
        if (dirsError is not null)
        {
            Debug.LogWarning(dirsError);
            return dirsError;
        }
        var modules = new List<string>();
        foreach (var raw in Text(dirsBytes!).Split('\n'))
        {
            var name = raw.Trim();
            if (name.Length == 0)
                continue;
            if (modules.Contains(name, StringComparer.Ordinal))
                throw new InvalidDataException("dirs.txt names the module " + name + " twice");
            if (!ContentPaths.IsPlainSegment(name))
            {
                Debug.LogWarning("[LoadStreamingResList] unsafe module name skipped: " + name);
                continue;
            }
            modules.Add(name);
        }
        foreach (var module in modules)
        {
            var (error, bytes) = WebRequestUtility.GetBytes(root + "/" + ModuleFileList.PathOf(module));
            if (error is not null)
            {
                Debug.LogWarning(error);
                return error;
            }
            var lines = Text(bytes!).Split('\n');
            if (lines.Length < 2)
                return module + " fetch file list error!!!!";
            if (!ContentVersion.TryParseLine(lines[0], out var version, out var negative))
            {
                if (negative)
                    throw new InvalidDataException(module + " shipped list has a negative version number");
                return module + " fetch version code error!!!!";
            }
            streamingResList[module] = new ModuleFileList(version, ModuleFileList.ParseFiles(module, lines, module + "/" + ModuleFileList.FileName));
        }
        return null;
    }

    /// <summary>
    /// What the sync must do for <paramref name="moduleName"/> (every module when empty): the modules that get
    /// files, the files to copy (each module's files, then its own list last), and the live files to delete.
    /// </summary>
    internal (string[] modules, string[] copies, string[] deletes) DiffStreamingData(string? moduleName)
    {
        var modules = new List<string>();
        var copies = new List<string>();
        var deletes = new List<string>();
        foreach (var (module, shipped) in streamingResList)
        {
            if (!string.IsNullOrEmpty(moduleName) && module != moduleName)
                continue;
            var hasLive = localResList.TryGetValue(module, out var live);
            if (hasLive && live!.Version >= shipped.Version)
                continue;
            var liveFiles = hasLive ? live!.Files : new OrderedDictionary<string, string>(StringComparer.Ordinal);
            var any = false;
            foreach (var (path, fingerprint) in shipped.Files)
            {
                if (liveFiles.TryGetValue(path, out var have) && string.Equals(have, fingerprint, StringComparison.Ordinal))
                    continue;
                copies.Add(path);
                if (!any)
                {
                    any = true;
                    modules.Add(module);
                }
            }
            if (any)
                copies.Add(ModuleFileList.PathOf(module));
            foreach (var path in liveFiles.Keys)
            {
                if (!shipped.Files.ContainsKey(path))
                    deletes.Add(path);
            }
        }
        return (modules.ToArray(), copies.ToArray(), deletes.ToArray());
    }

    /// <summary>
    /// Makes the live source folder at least as new as the shipped content for <paramref name="moduleName"/> (every
    /// module when null or empty): deletes live files that a newer shipped version dropped and copies new or changed
    /// shipped files. Finish or error is called once; a sync while a copy runs reports the error at once.
    /// </summary>
    public void SyncStreamingToPersistent(string? moduleName, Action<float>? progress, Action? finish, Action<string>? error)
    {
        if (copyRun is not null)
        {
            Debug.LogWarning(CopyBusy);
            error?.Invoke(CopyBusy);
            return;
        }
        var (modules, copies, deletes) = DiffStreamingData(moduleName);
        var liveRoot = ResourceLoaderConfig.LocalSrcPath;
        foreach (var path in deletes)
        {
            var file = ContentPaths.JoinInside(liveRoot, path);
            if (file is not null && File.Exists(file))
                File.Delete(file);
        }
        if (copies.Length == 0)
        {
            Debug.Log("no need copy!!!!");
            finish?.Invoke();
            return;
        }
        CopyStreamingFiles(copies, progress, () =>
        {
            foreach (var module in modules)
                localResList[module] = streamingResList[module];
            finish?.Invoke();
        }, message =>
        {
            // Some lists may have been copied: what is on disk now is the truth.
            try
            {
                ResetLocalResList();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
            error?.Invoke(message);
        });
    }

    /// <summary>
    /// Copies shipped files (paths relative to the content root) into the live source folder, one a frame at most.
    /// A module's own list is copied after its other files and only when all of them were copied; a failed file
    /// ends the task with the error callback instead of finish. A second copy while one runs reports the error.
    /// </summary>
    public void CopyStreamingFiles(string[] files, Action<float>? progress, Action? finish, Action<string>? error)
    {
        ArgumentNullException.ThrowIfNull(files);
        if (copyRun is not null)
        {
            Debug.LogWarning(CopyBusy);
            error?.Invoke(CopyBusy);
            return;
        }
        var host = EnvHelper.MainBehaviour;
        if (host is null || host.IsDestroyed)
        {
            const string noHost = "EnvHelper.MainBehaviour is not set";
            Debug.LogError("[CopyStreamingFiles] " + noHost);
            error?.Invoke(noHost);
            return;
        }
        var run = new CopyRun(files);
        copyRun = run;
        copyFilesProgress = progress;
        copyFilesFinish = finish;
        copyFilesError = error;
        var routine = host.StartCoroutine(CopyRoutine(run, files));
        if (copyRun == run)
            copyStreamingFilesTask = routine;
    }

    /// <summary>
    /// Counts one file of the running copy task as handled. Each file of the task counts once, whoever reports it
    /// (the copy routine or the platform side); a file that is not part of the task is ignored.
    /// </summary>
    public void CopyStreamingFilesCallBack(string file)
    {
        var run = copyRun;
        if (run is null || file is null || !run.Pending.Remove(file))
            return;
        copiedFilesCount++;
        if (totalCopyFilesCount > 0)
        {
            var fraction = (float)copiedFilesCount / totalCopyFilesCount;
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "CopyStreamingFilesCallBack  {0}    {1}", fraction, file));
            copyFilesProgress?.Invoke(fraction);
        }
        if (copiedFilesCount >= totalCopyFilesCount)
            EndCopy(run);
    }

    private IEnumerator CopyRoutine(CopyRun run, string[] files)
    {
        copiedFilesCount = 0;
        totalCopyFilesCount = run.Pending.Count;
        if (totalCopyFilesCount == 0)
        {
            EndCopy(run);
            yield break;
        }
        var source = ResourceLoaderConfig.StreamingSrcPath;
        var live = ResourceLoaderConfig.LocalSrcPath;
        // Lists go last: a list on disk claims its module is complete, so it must never precede its files.
        var ordered = files.Where(f => !IsModuleList(f, out _)).Concat(files.Where(f => IsModuleList(f, out _))).Distinct(StringComparer.Ordinal);
        foreach (var file in ordered)
        {
            if (copyRun != run)
                yield break;
            if (!run.Pending.Contains(file))
                continue;
            var module = ModuleOf(file);
            var target = ContentPaths.IsSafeRelative(file) ? ContentPaths.JoinInside(live, file) : null;
            if (target is null)
            {
                run.Fail(module, "unsafe path " + file);
            }
            else if (IsModuleList(file, out _) && run.FailedModules.Contains(module))
            {
                // The list stays as it was, so the next start sees the module as old and copies it again.
            }
            else
            {
                string? result = "";
                yield return WebRequestUtility.DownloadFile(source + "/" + file, target, e => result = e, null, WebRequestUtility.DefaultTimeout);
                if (result is not null)
                    run.Fail(module, "copy " + file + " failed: " + result);
            }
            if (copyRun != run)
                yield break;
            CopyStreamingFilesCallBack(file);
        }
    }

    private void EndCopy(CopyRun run)
    {
        if (copyRun != run)
            return;
        var finish = copyFilesFinish;
        var error = copyFilesError;
        copyRun = null;
        copyStreamingFilesTask = null;
        copyFilesProgress = null;
        copyFilesFinish = null;
        copyFilesError = null;
        if (run.FirstError is { } failure)
        {
            Debug.LogWarning("[CopyStreamingFiles] " + failure);
            error?.Invoke(failure);
        }
        else
        {
            finish?.Invoke();
        }
    }

    private static bool IsModuleList(string file, out string module)
    {
        module = ModuleOf(file);
        return file == ModuleFileList.PathOf(module);
    }

    private static string ModuleOf(string path)
    {
        var slash = path.IndexOf('/');
        return slash < 0 ? path : path[..slash];
    }

    private static string LiveRoot() => Path.GetFullPath(ResourceLoaderConfig.LocalSrcPath).Replace('\\', '/').TrimEnd('/') + "/";

    private static string CacheRoot() => Path.GetFullPath(ResourceLoaderConfig.LocalCachePath).Replace('\\', '/').TrimEnd('/');

    private static string Text(byte[] bytes)
    {
        var text = Encoding.UTF8.GetString(bytes);
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }

    /// <summary>The files of one copy task that are not counted yet, and what failed.</summary>
    private sealed class CopyRun(string[] files)
    {
        public HashSet<string> Pending { get; } = new(files.Where(f => f is not null), StringComparer.Ordinal);

        public HashSet<string> FailedModules { get; } = new(StringComparer.Ordinal);

        public string? FirstError { get; private set; }

        public void Fail(string module, string message)
        {
            FailedModules.Add(module);
            FirstError ??= message;
        }
    }
}
