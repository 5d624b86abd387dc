using Shoal.Build.Content;

namespace Shoal.Build.Steps;

/// <summary>
/// Reads the module manifests and starts the shipped source folder afresh, so files of an earlier build that the
/// content no longer has cannot linger in it and be fingerprinted into a list.
/// </summary>
public sealed class ModulesStep : IBuildStep
{
    /// <inheritdoc />
    public string Name => "modules";

    /// <inheritdoc />
    public void Run(BuildContext context)
    {
        context.Modules = ModuleCatalog.Load(context.ContentFolder, context.Options.Versions);
        var shipped = context.OutputPath(BuildLayout.ShippedSource);
        if (Directory.Exists(shipped))
            Directory.Delete(shipped, recursive: true);
        Directory.CreateDirectory(shipped);
    }
}
