using System.Collections;
using System.Text;
using Reef.Core;
using Reef.Net;

namespace Shoal;

/// <summary>
/// GET transfers over the engine's web requests, each a frame-stepped routine that sends its request in its
/// first step and looks once a frame whether it ended: into memory, into a file (through a temporary file, so a
/// failed download leaves the old file), or appended to a file with a byte-range request. Most come as the
/// routine, as a routine started on <see cref="EnvHelper.MainBehaviour"/>, and as a blocking call. Stateless.
/// A routine owns its request and releases it when it ends; the engine's requests advance without the frame
/// loop, so the blocking forms cannot deadlock the main thread.
/// </summary>
public static class WebRequestUtility
{
    /// <summary>Seconds after which a transfer is abandoned, where no other time-out is given.</summary>
    public const int DefaultTimeout = 5;

    private const string NoHost = "EnvHelper.MainBehaviour is not set";

    /// <summary>The memory routine with local-path prefixing; the callback gets (null, body) or (error, null).</summary>
    public static IEnumerator WaitGet(string url, Action<string?, byte[]?>? callback, int timeout = DefaultTimeout) =>
        MemoryRoutine(url, prefix: true, callback, timeout, null);

    /// <summary>The memory routine with the URL used as it stands.</summary>
    internal static IEnumerator WaitGetBytes(string url, Action<string?, byte[]?>? callback, int timeout = DefaultTimeout) =>
        MemoryRoutine(url, prefix: false, callback, timeout, null);

    /// <summary>Starts <see cref="WaitGet"/> now; the callback gets (null, UTF-8 text of the body) or (error, "").</summary>
    public static void Get(string url, Action<string?, string>? callback)
    {
        var routine = WaitGet(url, (error, bytes) => callback?.Invoke(error, error is null && bytes is not null ? Encoding.UTF8.GetString(bytes) : ""));
        Start(routine, () => callback?.Invoke(NoHost, ""));
    }

    /// <summary>Starts the memory routine with the URL as it stands now.</summary>
    public static void GetBytesAsync(string url, Action<string?, byte[]?>? callback) =>
        Start(WaitGetBytes(url, callback), () => callback?.Invoke(NoHost, null));

    /// <summary>Runs <see cref="WaitGet"/> to its end on this thread: (null, text) or (error, "").</summary>
    public static (string? error, string text) GetSync(string url)
    {
        string? error = "";
        var text = "";
        var slot = new RequestSlot();
        RunBlocking(MemoryRoutine(url, prefix: true, (e, bytes) =>
        {
            error = e;
            text = e is null && bytes is not null ? Encoding.UTF8.GetString(bytes) : "";
        }, DefaultTimeout, slot), slot);
        return (error, text);
    }

    /// <summary>Runs the memory routine with the URL as it stands to its end on this thread: (null, body) or (error, null).</summary>
    public static (string? error, byte[]? bytes) GetBytes(string url)
    {
        string? error = "";
        byte[]? body = null;
        var slot = new RequestSlot();
        RunBlocking(MemoryRoutine(url, prefix: false, (e, bytes) =>
        {
            error = e;
            body = bytes;
        }, DefaultTimeout, slot), slot);
        return (error, body);
    }

    /// <summary>
    /// The file routine with local-path prefixing and one log line; the destination's folder is made when missing.
    /// The destination is replaced only when the whole body arrived.
    /// </summary>
    internal static IEnumerator WaitDownload(string url, string dstName, Action<string?>? callback, Action<ulong, float>? progress, int timeout = DefaultTimeout) =>
        FileRoutine(url, dstName, callback, progress, timeout, waitDownload: true, null);

    /// <summary>Starts the file routine of <see cref="WaitDownload"/> now.</summary>
    public static void Download(string url, string dstName, Action<string?>? callback, Action<ulong, float>? progress) =>
        Start(WaitDownload(url, dstName, callback, progress), () => callback?.Invoke(NoHost));

    /// <summary>Runs the file routine of <see cref="WaitDownload"/> to its end on this thread; null on success, else the error.</summary>
    public static string? DownloadSync(string url, string dstName)
    {
        string? result = "";
        var slot = new RequestSlot();
        RunBlocking(FileRoutine(url, dstName, e => result = e, null, DefaultTimeout, waitDownload: true, slot), slot);
        return result;
    }

    /// <summary>
    /// The file routine with the URL as it stands: the destination's folder is made when missing, and the
    /// destination is replaced only when the whole body arrived. The callback gets null or the error text, once.
    /// </summary>
    public static IEnumerator DownloadFile(string url, string dstName, Action<string?>? callback, Action<ulong, float>? progress = null, int timeout = DefaultTimeout) =>
        FileRoutine(url, dstName, callback, progress, timeout, waitDownload: false, null);

    /// <summary>Starts <see cref="DownloadFile(string, string, Action{string}, Action{ulong, float}, int)"/> now; null when there is no host to run it.</summary>
    public static Coroutine? DownloadFileAsync(string url, string dstName, Action<string?>? callback, Action<ulong, float>? progress = null, int timeout = DefaultTimeout) =>
        Start(DownloadFile(url, dstName, callback, progress, timeout), () => callback?.Invoke(NoHost));

    /// <summary>Runs the file routine with the URL as it stands to its end on this thread; null on success, else the error.</summary>
    public static string? DownloadFile(string url, string dstName)
    {
        string? result = "";
        var slot = new RequestSlot();
        RunBlocking(FileRoutine(url, dstName, e => result = e, null, DefaultTimeout, waitDownload: false, slot), slot);
        return result;
    }

    /// <summary>
    /// Continues the file from its current length with "Range: bytes=N-". Only a 206 whose Content-Range starts at
    /// N is appended; a 200 is the whole file and rewrites it from byte 0; a 416 that names N as the full length
    /// means the file was already complete; anything else writes nothing and reports the error.
    /// </summary>
    public static IEnumerator DownloadFileAppend(string url, string dstName, Action<string?>? callback, Action<ulong, float>? progress = null, int timeout = DefaultTimeout) =>
        AppendRoutine(url, dstName, callback, progress, timeout, null);

    /// <summary>"file://" in front of a URL that holds none of "file://", "https:" and "http" (ordinal, anywhere).</summary>
    internal static string Prefix(string url) =>
        url.Contains("file://", StringComparison.Ordinal) || url.Contains("https:", StringComparison.Ordinal) || url.Contains("http", StringComparison.Ordinal)
            ? url
            : "file://" + url;

    private static IEnumerator MemoryRoutine(string url, bool prefix, Action<string?, byte[]?>? callback, int timeout, RequestSlot? slot)
    {
        if (prefix)
            url = Prefix(url);
        var request = new WebRequest(url, WebRequest.kHttpVerbGET, new DownloadHandlerBuffer()) { timeout = timeout };
        try
        {
            Send(request, slot);
            while (!request.isDone)
                yield return null;
            var error = request.error;
            if (!string.IsNullOrEmpty(error))
            {
                callback?.Invoke(error, null);
                yield break;
            }
            var body = request.downloadHandler?.data;
            if (body is null || body.Length == 0)
                callback?.Invoke("req " + url + " ret empty!!!", null);
            else
                callback?.Invoke(null, body);
        }
        finally
        {
            request.Dispose();
        }
    }

    private static IEnumerator FileRoutine(string url, string dstName, Action<string?>? callback, Action<ulong, float>? progress, int timeout, bool waitDownload, RequestSlot? slot)
    {
        ArgumentException.ThrowIfNullOrEmpty(dstName);
        var destination = Path.GetFullPath(dstName);
        // The old file is kept until the new one has arrived whole: the handler writes beside it and renames.
        var folder = Path.GetDirectoryName(destination);
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
            Directory.CreateDirectory(folder);
        if (waitDownload)
        {
            Debug.Log("WaitDownload:" + url + " to:" + dstName);
            url = Prefix(url);
        }
        var request = new WebRequest(url, WebRequest.kHttpVerbGET, new DownloadHandlerFile(destination)) { timeout = timeout };
        try
        {
            Send(request, slot);
            while (true)
            {
                if (request.isDone)
                {
                    var error = request.error;
                    callback?.Invoke(string.IsNullOrEmpty(error) ? null : error);
                    yield break;
                }
                progress?.Invoke(request.downloadedBytes, request.downloadProgress);
                yield return null;
            }
        }
        finally
        {
            request.Dispose();
        }
    }

    private static IEnumerator AppendRoutine(string url, string dstName, Action<string?>? callback, Action<ulong, float>? progress, int timeout, RequestSlot? slot)
    {
        ArgumentException.ThrowIfNullOrEmpty(dstName);
        var destination = Path.GetFullPath(dstName);
        var folder = Path.GetDirectoryName(destination);
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
            Directory.CreateDirectory(folder);
        // A missing file is made empty now, so the range request asks for bytes=0-.
        using (new FileStream(destination, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read))
        {
        }
        var request = WebRequest.GetAppend(url, destination);
        request.timeout = timeout;
        var startLength = ((DownloadHandlerAppendFile)request.downloadHandler!).startLength;
        try
        {
            Send(request, slot);
            while (true)
            {
                if (request.isDone)
                {
                    var error = request.error;
                    if (!string.IsNullOrEmpty(error) && AlreadyComplete(request, startLength))
                        error = null;
                    callback?.Invoke(string.IsNullOrEmpty(error) ? null : error);
                    yield break;
                }
                yield return null;
                progress?.Invoke(request.downloadedBytes, request.downloadProgress);
            }
        }
        finally
        {
            request.Dispose();
        }
    }

    // A 416 whose Content-Range says "bytes */N" with N the local length: the server has nothing past the end
    // because the file is already whole.
    private static bool AlreadyComplete(WebRequest request, long startLength)
    {
        if (request.responseCode != 416 || startLength <= 0)
            return false;
        var range = ContentRange.Parse(request.GetResponseHeader("Content-Range"));
        return range.IsValid && !range.HasSpan && range.Total == startLength;
    }

    private static void Send(WebRequest request, RequestSlot? slot)
    {
        if (slot is not null)
            slot.Request = request;
        request.SendWebRequest();
    }

    private static Coroutine? Start(IEnumerator routine, Action noHost)
    {
        var host = EnvHelper.MainBehaviour;
        if (host is null || host.IsDestroyed)
        {
            Debug.LogError("[WebRequestUtility] " + NoHost);
            noHost();
            return null;
        }
        return host.StartCoroutine(routine);
    }

    // Steps the routine on this thread until it ends, waiting on its request between steps instead of spinning.
    private static void RunBlocking(IEnumerator routine, RequestSlot slot)
    {
        try
        {
            while (routine.MoveNext())
                slot.Request?.Wait(50);
        }
        finally
        {
            (routine as IDisposable)?.Dispose();
        }
    }

    private sealed class RequestSlot
    {
        public WebRequest? Request;
    }
}
