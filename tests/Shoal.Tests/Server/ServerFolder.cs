/*
 * Gives each test its own randomly named directory, created on construction and deleted with its
 * contents on Dispose.
 */
namespace Shoal.Tests.Server;

/// <summary>A temporary folder of update-step files for a content server under test.</summary>
public sealed class ServerFolder : IDisposable
{
    public ServerFolder() => Directory.CreateDirectory(Root);

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "shoal-serve-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The same arguments give the same bytes, so tests can recompute expected content. Values wrap
    /// at 256: index 9 gives 280, stored as 24.
    /// </summary>
    public static byte[] Content(int length, int seed = 1) => Enumerable.Range(0, length).Select(i => (byte)(i * 31 + seed)).ToArray();

    public string Write(string relative, byte[] bytes)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public string Write(string relative, string text) => Write(relative, System.Text.Encoding.UTF8.GetBytes(text));

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
