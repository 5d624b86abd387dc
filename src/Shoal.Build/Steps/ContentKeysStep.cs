namespace Shoal.Build.Steps;

/// <summary>Puts the keys the build enciphers with next to the shipped content, where the player reads them.</summary>
public sealed class ContentKeysStep : IBuildStep
{
    /// <inheritdoc />
    public string Name => "content keys";

    /// <inheritdoc />
    public void Run(BuildContext context)
    {
        // Written from the loaded values rather than copied, so the player gets exactly what the build used,
        // defaults included when the content folder has no settings file.
        var text = System.Text.Encoding.UTF8.GetBytes(context.Keys.ToJson());
        context.WriteOutput(BuildLayout.ContentKeysOutput, text);
    }
}
