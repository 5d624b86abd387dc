using System.Runtime.CompilerServices;

namespace Shoal.Tests.Resources;

internal static class RepoPaths
{
    /// <summary>
    /// The repository root: the nearest folder holding the solution file above this source file (builds may put
    /// their output anywhere), else above the test assembly.
    /// </summary>
    public static string Root => Find(SourceFolder()) ?? Find(AppContext.BaseDirectory)
        ?? throw new DirectoryNotFoundException("no Shoal.slnx above " + SourceFolder() + " or " + AppContext.BaseDirectory);

    public static string Content => Path.Combine(Root, "content");

    private static string SourceFolder([CallerFilePath] string file = "") => Path.GetDirectoryName(file) ?? "";

    private static string? Find(string start)
    {
        for (var dir = string.IsNullOrEmpty(start) ? null : new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Shoal.slnx")))
                return dir.FullName;
        }
        return null;
    }
}
