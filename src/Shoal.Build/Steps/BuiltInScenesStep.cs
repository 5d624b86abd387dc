using Reef.Assets;

namespace Shoal.Build.Steps;

/// <summary>
/// Copies the built-in scenes (content/InternalRes/*.json) and the images they name (*.png) next to the player,
/// after checking that each scene reads as a scene document, so a broken start-up scene fails the build rather
/// than the player's first frame. The output folder's other files (the player's own built-in files among them)
/// are left alone.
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
            var text = File.ReadAllText(file);
            try
            {
                SceneDocument.Parse(text);
            }
            catch (FormatException e)
            {
                throw new ContentBuildException("built-in scene " + file + " is not a scene document: " + e.Message, e);
            }
            context.WriteOutput(Path.Combine(BuildLayout.InternalRes, Path.GetFileName(file)), File.ReadAllBytes(file));
        }

        foreach (var image in Directory.GetFiles(folder, "*.png").OrderBy(f => f, StringComparer.Ordinal))
            context.WriteOutput(Path.Combine(BuildLayout.InternalRes, Path.GetFileName(image)), File.ReadAllBytes(image));
    }
}
