using Shoal.Build.Content;

namespace Shoal.Build;

/// <summary>
/// What the steps of one build share: the folders, the content keys everything is enciphered with, the files
/// written so far, and results that later steps take up (the enciphered launch script for the built-in scenes).
/// </summary>
public sealed class BuildContext
{
    private readonly List<string> written = [];

    /// <summary>Creates the context of a build from these folders with these keys.</summary>
    public BuildContext(string contentFolder, string outputFolder, ContentKeys keys)
        : this(new BuildOptions(contentFolder, outputFolder), keys)
    {
    }

    /// <summary>Creates the context of a build with these options and keys.</summary>
    public BuildContext(BuildOptions options, ContentKeys keys)
    {
        ArgumentNullException.ThrowIfNull(options);
        Options = options;
        ContentFolder = Path.GetFullPath(options.ContentFolder);
        OutputFolder = Path.GetFullPath(options.OutputFolder);
        Keys = keys;
    }

    /// <summary>The options the build runs with.</summary>
    public BuildOptions Options { get; }

    /// <summary>The content source folder, absolute.</summary>
    public string ContentFolder { get; }

    /// <summary>The output folder, absolute.</summary>
    public string OutputFolder { get; }

    /// <summary>The keys the content is enciphered with, the same ones the player will read.</summary>
    public ContentKeys Keys { get; }

    /// <summary>The enciphered launch script, once its step has run; the built-in start-up scene embeds it.</summary>
    public byte[]? LaunchScriptCipher { get; set; }

    /// <summary>The content's modules, once the modules step has read them.</summary>
    public IReadOnlyList<ContentModule> Modules { get; set; } = [];

    /// <summary>The planned bundles and the assets they hold, once the bundles step has run.</summary>
    public BundlePlanner? Bundles { get; set; }

    /// <summary>The file list of every module as shipped, by module name, once the file lists step has run.</summary>
    public IReadOnlyDictionary<string, FileList> FileLists { get; set; } = new Dictionary<string, FileList>();

    /// <summary>The files written for the content server, absolute, in the order written.</summary>
    public List<string> ServerFiles { get; } = [];

    /// <summary>The files of the editor layout, relative to its folder, in the order written.</summary>
    public List<string> EditorFiles { get; } = [];

    /// <summary>The files written so far, relative to the output folder, in the order written.</summary>
    public IReadOnlyList<string> WrittenFiles => written;

    /// <summary>The absolute path of a file in the content folder.</summary>
    public string ContentPath(string relative) => Path.Combine(ContentFolder, relative);

    /// <summary>The absolute path of a file in the output folder.</summary>
    public string OutputPath(string relative) => Path.Combine(OutputFolder, relative);

    /// <summary>The absolute path of a file in the shipped source folder, given relative to it ("brelk/fish.bundle").</summary>
    public string ShippedPath(string relative) => OutputPath(Path.Combine(BuildLayout.ShippedSource, relative));

    /// <summary>Writes a file of the shipped source folder, given relative to it.</summary>
    public void WriteShipped(string relative, byte[] bytes) => WriteOutput(Path.Combine(BuildLayout.ShippedSource, relative), bytes);

    /// <summary>Writes a file of the output through a temporary file, so an interrupted build leaves no half-written file under the real name.</summary>
    public void WriteOutput(string relative, byte[] bytes)
    {
        var path = OutputPath(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = path + ".partial";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
        written.Add(relative);
    }
}
