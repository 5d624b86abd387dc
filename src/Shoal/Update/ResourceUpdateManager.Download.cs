using System.Collections;
using System.Diagnostics;
using System.Globalization;
using AssetManager;
using Reef.Core;
using Reef.Net;
using Reef.Threading;
using Debug = Reef.Core.Debug;

namespace Shoal;

public sealed partial class ResourceUpdateManager
{
    private const int ReadBufferSize = 524288;
    private const float MonitorInterval = 0.2f;

    /// <summary>
    /// Deletes every step folder in the cache folder; the archives directly in it stay. An install that a dead
    /// process left open is ended first, since its backups lie there too.
    /// </summary>
    public void InitCache()
    {
        var cache = CacheRoot();
        RecoverInstall(cache, LiveRoot());
        if (!Directory.Exists(cache))
            return;
        foreach (var dir in Directory.GetDirectories(cache))
            Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Looks at the archives already in the cache folder and sets each step's resume position: a shorter archive
    /// resumes from its length, a complete one with the right MD5 is kept whole, a complete one with another MD5
    /// and one longer than its step are deleted. Returns the bytes still to fetch.
    /// </summary>
    public long CheckUpdateModule()
    {
        var cache = CacheRoot();
        if (Directory.Exists(cache))
        {
            foreach (var (step, info) in dictWillDownload)
            {
                var path = ArchivePath(cache, step);
                Debug.Log("[CheckUpdateModule] check " + path);
                if (!File.Exists(path))
                {
                    Debug.Log("[CheckUpdateModule] " + path + " is not exist");
                    continue;
                }
                var length = new FileInfo(path).Length;
                if (length > info.TotalLength)
                {
                    // No range past the end can ever complete it.
                    Debug.Log("[CheckUpdateModule] " + path + " is longer than its step, delete it"
                              + string.Format(CultureInfo.InvariantCulture, " need:{0} cur:{1}", info.TotalLength, length));
                    File.Delete(path);
                    info.StartPos = 0;
                }
                else if (length != info.TotalLength)
                {
                    Debug.Log("[CheckUpdateModule] " + path + " filesize not match!!!"
                              + string.Format(CultureInfo.InvariantCulture, " need:{0} cur:{1}", info.TotalLength, length));
                    info.StartPos = length;
                }
                else if (HashMatches(path, info.Hash))
                {
                    Debug.Log("[CheckUpdateModule] " + path + " is ok, remove it from list");
                    info.StartPos = length;
                }
                else
                {
                    Debug.Log("[CheckUpdateModule] " + path + "'s hash not match!!! delete it");
                    File.Delete(path);
                }
            }
        }
        return dictWillDownload.Values.Sum(info => info.TotalLength - info.StartPos);
    }

    /// <summary>
    /// Downloads every step archive, one after another on one worker, resuming partial ones. Progress (downloaded,
    /// total, bytes per second) at most every 0.2 s; then finish, or error (step name, message) for the first
    /// failure. Setting <see cref="StopDownload"/> stops the run: the job stops at its next block and, once the
    /// worker has let go of the cache, error (the step it was on, "download stopped") ends the run. A run while
    /// the previous run's worker is still alive is refused with the error callback.
    /// </summary>
    public void DownloadFiles(Action<long, long, long>? downloadProgress, Action? finish, Action<string, string>? error)
    {
        if (downloadRun?.Worker is { IsAlive: true })
        {
            const string busy = "the previous download run has not ended";
            Debug.LogWarning("[DownloadFiles] " + busy);
            error?.Invoke("DownloadFiles", busy);
            return;
        }
        var host = EnvHelper.MainBehaviour;
        if (host is null || host.IsDestroyed)
        {
            const string noHost = "EnvHelper.MainBehaviour is not set";
            Debug.LogError("[DownloadFiles] " + noHost);
            error?.Invoke("DownloadFiles", noHost);
            return;
        }
        host.StartCoroutine(DownloadInternal(downloadProgress, finish, error));
    }

    /// <summary>
    /// Checks every listed step's archive by MD5, in step order; calls back (null, null) when all are good, else
    /// (step name, reason) for the first that is missing or wrong.
    /// </summary>
    public void CheckDownloadFile(Action<string?, string?>? callback)
    {
        Debug.Log("[CheckDownloadFile] begin");
        var cache = CacheRoot();
        foreach (var (step, _) in NeedUpdateModule)
        {
            if (!dictWillDownload.TryGetValue(step, out var info))
                continue;
            var path = ArchivePath(cache, step);
            if (!File.Exists(path))
            {
                Debug.Log("[CheckDownloadFile] " + path + " can't find!!!");
                callback?.Invoke(step, "file can't find!!!");
                return;
            }
            if (!HashMatches(path, info.Hash))
            {
                Debug.Log("[CheckDownloadFile] " + path + " hash can't match!!!");
                callback?.Invoke(step, "file hash can't match!!!");
                return;
            }
        }
        Debug.Log("[CheckDownloadFile] end");
        callback?.Invoke(null, null);
    }

    /// <summary>The monitor of one download run; its first step runs inside <see cref="DownloadFiles"/>.</summary>
    internal IEnumerator DownloadInternal(Action<long, long, long>? downloadProgress, Action? finish, Action<string, string>? error)
    {
        var n = dictWillDownload.Count;
        if (n == 0)
        {
            finish?.Invoke();
            yield break;
        }
        if (ContentServerPolicy.Check(WebModuleBaseURL) is { } refused)
        {
            Debug.LogWarning("[DownloadFiles] " + refused);
            error?.Invoke(dictWillDownload.GetAt(0).Key, refused);
            yield break;
        }
        StopDownload = false;
        var run = new DownloadRun();
        downloadRun = run;
        var total = dictWillDownload.Values.Sum(info => info.TotalLength - info.StartPos);
        var jobs = dictWillDownload.Select(pair => new DownloadJob(pair.Key, pair.Value.StartPos, pair.Value.TotalLength)).ToArray();
        var cache = CacheRoot();
        var baseUrl = WebModuleBaseURL;
        BlockingHttpClient.ConnectionLimitPerServer = 2 * n;
        run.Worker = WorkerPool.Shared.Queue(shutdown =>
        {
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(shutdown, run.Cancellation);
            var token = linked.Token;
            foreach (var job in jobs)
            {
                var step = job.Step;
                if (!run.Stopped)
                    run.CurrentStep = step;
                DownloadFile(job, cache, baseUrl, run, token,
                    run.AddBytes,
                    run.CountCompleted,
                    message => MainThreadQueue.Post(() => OnJobFailed(run, step, message)));
            }
        });
        var wait = new WaitForSeconds(MonitorInterval);
        var clock = Stopwatch.StartNew();
        long rateTime = 0, rateBytes = 0, rate = 0;
        while (true)
        {
            if (run.Completed >= n || run.ErrorCount > 0)
            {
                if (run.ErrorCount > 0)
                    error?.Invoke(run.ErrorStep, run.ErrorMessage);
                else
                    finish?.Invoke();
                yield break;
            }
            if (StopDownload && !run.Cancelled && run == downloadRun)
            {
                Debug.Log("[DownloadFiles] stopped by the scripts");
                run.Cancel();
            }
            if (run.Cancelled)
            {
                // The next run may start as soon as this one has reported: the worker must be done with the cache.
                if (run.Worker is { IsAlive: true })
                {
                    yield return null;
                    continue;
                }
                error?.Invoke(run.CurrentStep ?? jobs[0].Step, "download stopped");
                yield break;
            }
            var now = clock.ElapsedMilliseconds;
            var bytes = run.Downloaded;
            if (now - rateTime > 1000)
            {
                rate = (bytes - rateBytes) * 1000 / (now - rateTime);
                rateTime = now;
                rateBytes = bytes;
            }
            downloadProgress?.Invoke(bytes, total, rate);
            yield return wait;
        }
    }

    private void OnJobFailed(DownloadRun run, string step, string message)
    {
        if (run == downloadRun)
            StopDownload = true;
        Debug.LogWarning("[DownloadFiles] " + step + " failed: " + message);
        run.RecordFailure(step, message);
    }

    /// <summary>
    /// One blocking download of a step archive on the download worker. A 206 is appended only where it continues
    /// the file; a 200 rewrites the file from byte 0; an archive that ends at another size than its step's fails.
    /// Failures stop the run and reach <paramref name="error"/>; the bytes written so far stay for a resume.
    /// </summary>
    internal static void DownloadFile(DownloadJob job, string cache, string baseUrl, DownloadRun run, CancellationToken cancellation,
        Action<long> downloadProgress, Action finish, Action<string> error)
    {
        if (job.StartPos == job.TotalLength)
        {
            downloadProgress(0);
            finish();
            return;
        }
        if (run.Stopped)
            return;
        FileStream? file = null;
        BlockingHttpResponse? response = null;
        try
        {
            Directory.CreateDirectory(cache);
            var path = ArchivePath(cache, job.Step);
            var url = baseUrl + job.Step + ".zip";
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read);
            var offset = Math.Clamp(job.StartPos, 0, file.Length);
            // Whatever lies past the resume point is not trusted: the server continues from exactly here.
            file.SetLength(offset);
            file.Position = offset;
            var request = new BlockingHttpRequest(url)
            {
                ResponseTimeout = TimeSpan.FromMilliseconds(5000),
                ReadTimeout = TimeSpan.FromMilliseconds(5000),
                RangeFrom = offset > 0 ? offset : null,
            };
            if (offset > 0)
                Debug.Log(string.Format(CultureInfo.InvariantCulture, "download {0} from range:{1}", url, offset));
            response = BlockingHttpClient.Shared.Send(request, cancellation);
            if (response.Error is { } failed)
                throw new IOException(failed);
            if (offset > 0)
            {
                switch (response.Resume)
                {
                    case ResumeDecision.Restart:
                        file.SetLength(0);
                        file.Position = 0;
                        break;
                    case ResumeDecision.Reject:
                        throw new IOException(string.Format(CultureInfo.InvariantCulture,
                            "{0}: HTTP {1} with Content-Range '{2}' does not continue the file at byte {3}", url, response.StatusCode, response.ContentRange, offset));
                }
            }
            else if (response.StatusCode != 200)
            {
                throw new IOException(string.Format(CultureInfo.InvariantCulture, "{0}: unexpected HTTP {1} for a whole archive", url, response.StatusCode));
            }
            // The step's size bounds the transfer: a length other than the bytes still due is refused before any
            // body is read, and a body without a length is read no further than the step's size.
            var due = job.TotalLength - file.Position;
            if (response.ContentLength >= 0 && response.ContentLength != due)
                throw new IOException(string.Format(CultureInfo.InvariantCulture,
                    "{0}: the server announces {1} bytes where {2} are still due", url, response.ContentLength, due));
            var buffer = new byte[ReadBufferSize];
            while (file.Position < job.TotalLength)
            {
                var want = (int)Math.Min(buffer.Length, job.TotalLength - file.Position);
                var count = response.Read(buffer.AsMemory(0, want), cancellation, out var readFailure);
                if (run.Cancelled)
                    break;
                if (readFailure is not null)
                    throw new IOException(readFailure);
                if (count <= 0 || run.Stopped)
                    break;
                file.Write(buffer, 0, count);
                downloadProgress(count);
            }
            var length = file.Length;
            file.Dispose();
            file = null;
            response.Dispose();
            response = null;
            if (run.Stopped)
                return;
            if (length != job.TotalLength)
                throw new IOException(string.Format(CultureInfo.InvariantCulture, "{0} ended at {1} of {2} bytes", url, length, job.TotalLength));
            finish();
        }
        catch (Exception e)
        {
            run.Stop();
            file?.Dispose();
            response?.Dispose();
            // A run the scripts stopped ends through its monitor; what the stop broke off is not a failure.
            if (!run.Cancelled)
                error(e.Message);
        }
    }

    private static string ArchivePath(string cache, string step) => cache + "/" + step + ".zip";

    private static bool HashMatches(string path, string hash) =>
        string.Equals(MD5Helper.ComputeFileMD5(path), hash, StringComparison.OrdinalIgnoreCase);

    /// <summary>What one job needs to know of its step, taken when the run starts.</summary>
    internal readonly record struct DownloadJob(string Step, long StartPos, long TotalLength);
}
