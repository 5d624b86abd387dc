namespace Shoal.Build.Content;

/// <summary>One bundle the build will write: its name relative to the shipped source folder and its objects in stored order.</summary>
public sealed class PlannedBundle
{
    private readonly List<PlannedAsset> assets = [];

    /// <summary>Creates an empty plan for a bundle of a module.</summary>
    public PlannedBundle(ContentModule module, string name)
    {
        Module = module;
        Name = name;
    }

    /// <summary>The module whose folder holds the bundle.</summary>
    public ContentModule Module { get; }

    /// <summary>
    /// The bundle's name relative to the shipped source folder, module folder first ("brelk/fish.bundle"). It is
    /// the name the bundle cache is asked for, so it is also the bundle's scramble key and its stored name.
    /// </summary>
    public string Name { get; }

    /// <summary>The bundle file's path relative to the module folder.</summary>
    public string NameInModule => Name[(Module.Name.Length + 1)..];

    /// <summary>The objects, main object first.</summary>
    public IReadOnlyList<PlannedAsset> Assets => assets;

    /// <summary>The bundles this one refers to, in first-reference order; filled by the compiler.</summary>
    public List<string> Dependencies { get; } = [];

    /// <summary>Adds an object at the end.</summary>
    public void Add(PlannedAsset asset) => assets.Add(asset);
}
