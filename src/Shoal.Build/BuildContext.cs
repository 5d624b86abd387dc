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
    {
        ContentFolder = Path.GetFullPath(contentFolder);
        OutputFolder = Path.GetFullPath(outputFolder);
        Keys = keys;
    }

    /// <summary>The content source folder, absolute.</summary>
    public string ContentFolder { get; }

    /// <summary>The output folder, absolute.</summary>
    public string OutputFolder { get; }

    /// <summary>The keys the content is enciphered with, the same ones the player will read.</summary>
    public ContentKeys Keys { get; }

    /// <summary>The enciphered launch script, once its step has run; the built-in start-up scene embeds it.</summary>
    public byte[]? LaunchScriptCipher { get; set; }

    /// <summary>The files written so far, relative to the output folder, in the order written.</summary>
    public IReadOnlyList<string> WrittenFiles => written;

    /// <summary>The absolute path of a file in the content folder.</summary>
    public string ContentPath(string relative) => Path.Combine(ContentFolder, relative);

    /// <summary>The absolute path of a file in the output folder.</summary>
    public string OutputPath(string relative) => Path.Combine(OutputFolder, relative);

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
