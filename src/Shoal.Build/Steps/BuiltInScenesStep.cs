using Shoal.Build.Content;

namespace Shoal.Build.Steps;

/// <summary>
/// Copies the built-in scenes (content/InternalRes/*.json) and the images they name (*.png) next to the player,
/// after building each scene and decoding each image as the player would, so a broken start-up scene or image
/// fails the build rather than the player's first frame. The output folder's other files (the player's own
/// built-in files among them) are left alone.
/// </summary>
public sealed class BuiltInScenesStep : IBuildStep
{
    /// <inheritdoc />
    public string Name => "built-in scenes";

    /// <inheritdoc />
    public void Run(BuildContext context)
    {
        var folder = context.ContentPath(BuildLayout.InternalRes);
        if (!Directory.Exists(folder))
            return;
        foreach (var file in Directory.GetFiles(folder, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            DocumentBuildCheck.Scene(File.ReadAllText(file), "built-in scene " + file);
            context.WriteOutput(Path.Combine(BuildLayout.InternalRes, Path.GetFileName(file)), File.ReadAllBytes(file));
        }

        foreach (var image in Directory.GetFiles(folder, "*.png").OrderBy(f => f, StringComparer.Ordinal))
            context.WriteOutput(Path.Combine(BuildLayout.InternalRes, Path.GetFileName(image)), TextureImage.Read(image, "built-in image").Bytes);
    }
}
