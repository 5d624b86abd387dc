using System.Runtime.CompilerServices;
using Shoal.Build;

namespace Shoal.EndToEnd.Tests;

/// <summary>The repository's sample content built once by the content build tool into a temporary folder.</summary>
public sealed class BuiltContent : IDisposable
{
    public BuiltContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "shoal-e2e-" + Guid.NewGuid().ToString("N"));
        Output = Path.Combine(Root, "build");
        new ContentBuilder(new BuildOptions(ContentFolder(), Output)).Build();
    }

    public string Root { get; }

    /// <summary>The build output: StreamingAssets/ and InternalRes/.</summary>
    public string Output { get; }

    public string StreamingAssets => Path.Combine(Output, "StreamingAssets");

    public string InternalRes => Path.Combine(Output, "InternalRes");

    /// <summary>A fresh, empty persistent data folder for one run.</summary>
    public string NewDataFolder()
    {
        var data = Path.Combine(Root, "data-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(data);
        return data;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A player process of a failed test may still hold a file; the temp folder is cleaned by the system.
        }
    }

    /// <summary>The repository's content folder.</summary>
    public static string ContentFolder([CallerFilePath] string source = "")
    {
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(source)!); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Shoal.slnx"))) return Path.Combine(dir.FullName, "content");
        }
        throw new DirectoryNotFoundException("no Shoal.slnx above " + source);
    }

    /// <summary>The repository's files of the sample update to <paramref name="version"/>, laid over a copy of the content.</summary>
    public static string UpdateFolder(string version) =>
        Path.Combine(Path.GetDirectoryName(ContentFolder())!, "content-updates", version);
}
