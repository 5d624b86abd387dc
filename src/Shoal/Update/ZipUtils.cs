using System.Collections;
using Reef.Core;

namespace Shoal;

/// <summary>Frame-stepped unpacking of zip archives for the update and the scripts.</summary>
public static class ZipUtils
{
    /// <summary>
    /// A routine that unpacks <paramref name="zipFile"/> into <paramref name="destDir"/>, one entry per step.
    /// begin(n); progress(0) at the begin, then the index of each entry handled, then n at the end; complete()
    /// or failure(). Does nothing until its caller runs it; disposing it closes the archive.
    /// </summary>
    public static IEnumerator UnzipAsync(string zipFile, string destDir, Action<int>? begin, Action<int>? progress, Action? complete, Action? failure)
    {
        Debug.Log("[UnzipAsync]----:" + zipFile + " " + destDir);
        var count = 0;
        using var extractor = new ZipStepExtractor(zipFile, destDir,
            n =>
            {
                count = n;
                Debug.Log("[UnzipAsync] begin:" + zipFile + " " + destDir);
                begin?.Invoke(n);
                progress?.Invoke(0);
            },
            i => progress?.Invoke(i),
            () =>
            {
                Debug.Log("[UnzipAsync] complete:" + zipFile + " " + destDir);
                progress?.Invoke(count);
                complete?.Invoke();
            },
            () =>
            {
                Debug.Log("[UnzipAsync] failure:" + zipFile + " " + destDir);
                failure?.Invoke();
            });
        while (extractor.Step())
            yield return null;
    }
}
