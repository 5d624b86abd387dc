namespace Shoal.Build.Content;

/// <summary>One module of the content: a folder under the content root with a manifest, shipped as a folder of the same name.</summary>
public sealed class ContentModule
{
    /// <summary>Creates a module read from its manifest.</summary>
    public ContentModule(string name, string folder, ModuleVersion version, ModuleStage stage, ModuleManifest manifest)
    {
        Name = name;
        Folder = folder;
        Version = version;
        Stage = stage;
        Manifest = manifest;
    }

    /// <summary>The folder name, which is also the module's name on the player and the server.</summary>
    public string Name { get; }

    /// <summary>The source folder, absolute.</summary>
    public string Folder { get; }

    /// <summary>The version this build ships.</summary>
    public ModuleVersion Version { get; }

    /// <summary>Which loader reads the module's bundles.</summary>
    public ModuleStage Stage { get; }

    /// <summary>The manifest as read.</summary>
    public ModuleManifest Manifest { get; }

    /// <summary>The manifest's path, for messages.</summary>
    public string ManifestPath => Path.Combine(Folder, ModuleManifest.FileName);

    /// <summary>The absolute path of a file given relative to the module folder.</summary>
    public string SourcePath(string relative) => Path.GetFullPath(Path.Combine(Folder, relative));
}
