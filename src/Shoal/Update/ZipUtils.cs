using System.Collections;
using System.Collections.Concurrent;
using Reef.Core;
using Reef.Threading;

namespace Shoal;

/// <summary>Unpacking of zip archives for the update and the scripts, on a worker, reported frame by frame.</summary>
public static class ZipUtils
{
    /// <summary>
    /// A routine that unpacks <paramref name="zipFile"/> into <paramref name="destDir"/>. begin(n); progress(0) at
    /// the begin, then the index of each entry handled, then n at the end; complete() or failure(). The entries
    /// are written on a worker thread, so one large entry never holds up a frame; every notification reaches its
    /// callback on the caller's thread, in order, in the step that finds it, the first step excepted: it only
    /// hands the archive to the worker. Does nothing until its caller runs
    /// it; disposing it stops the worker within one block of its current entry, with no notification, and closes
    /// the archive.
    /// </summary>
    public static IEnumerator UnzipAsync(string zipFile, string destDir, Action<int>? begin, Action<int>? progress, Action? complete, Action? failure) =>
        Unzip(zipFile, destDir, begin, progress, complete, failure, ZipStepExtractor.DefaultMaxTotalBytes);

    /// <summary>As <see cref="UnzipAsync"/>, refusing an archive whose entries unpack to more than <paramref name="maxTotalBytes"/>.</summary>
    internal static IEnumerator Unzip(string zipFile, string destDir, Action<int>? begin, Action<int>? progress, Action? complete, Action? failure, long maxTotalBytes)
    {
        ArgumentNullException.ThrowIfNull(zipFile);
        ArgumentNullException.ThrowIfNull(destDir);
        Debug.Log("[UnzipAsync]----:" + zipFile + " " + destDir);
        var notes = new ConcurrentQueue<(Note Kind, int Value)>();
        var extractor = new ZipStepExtractor(zipFile, destDir,
            n => notes.Enqueue((Note.Begin, n)),
            i => notes.Enqueue((Note.Progress, i)),
            () => notes.Enqueue((Note.Complete, 0)),
            () => notes.Enqueue((Note.Failure, 0)),
            maxTotalBytes);
        var work = WorkerPool.Shared.Queue(token =>
        {
            using (extractor)
            {
                while (!token.IsCancellationRequested && extractor.Step())
                {
                }
            }
        });
        var count = 0;
        try
        {
            // The first step only hands the archive to the worker: what it reports arrives from the next step on.
            yield return null;
            while (true)
            {
                // Read before draining: whatever the worker queued before it ended is drained in this pass.
                var ended = !work.IsAlive;
                while (notes.TryDequeue(out var note))
                {
                    switch (note.Kind)
                    {
                        case Note.Begin:
                            count = note.Value;
                            Debug.Log("[UnzipAsync] begin:" + zipFile + " " + destDir);
                            begin?.Invoke(note.Value);
                            progress?.Invoke(0);
                            break;
                        case Note.Progress:
                            progress?.Invoke(note.Value);
                            break;
                        case Note.Complete:
                            Debug.Log("[UnzipAsync] complete:" + zipFile + " " + destDir);
                            progress?.Invoke(count);
                            complete?.Invoke();
                            yield break;
                        case Note.Failure:
                            Debug.Log("[UnzipAsync] failure:" + zipFile + " " + destDir);
                            failure?.Invoke();
                            yield break;
                    }
                }
                if (ended)
                {
                    // The worker ended without a verdict (shut down, or it raised): that is a failure too.
                    if (work.Exception is { } e)
                        Debug.LogException("[UnzipAsync] " + zipFile + ":", e);
                    Debug.Log("[UnzipAsync] failure:" + zipFile + " " + destDir);
                    failure?.Invoke();
                    yield break;
                }
                yield return null;
            }
        }
        finally
        {
            // Ends a worker still writing within one block, so the archive is closed when the routine is.
            extractor.RequestStop();
            work.Wait();
        }
    }

    private enum Note
    {
        Begin,
        Progress,
        Complete,
        Failure,
    }
}
