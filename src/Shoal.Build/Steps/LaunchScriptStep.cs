namespace Shoal.Build.Steps;

/// <summary>
/// Enciphers the launch script without a header under the launch script's key name. The result is kept in the
/// context for the built-in start-up scene, which holds it as the start-up object's script, and written on its own.
/// </summary>
public sealed class LaunchScriptStep : IBuildStep
{
    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    /// <inheritdoc />
    public string Name => "launch script";

    /// <inheritdoc />
    public void Run(BuildContext context)
    {
        var source = context.ContentPath(BuildLayout.LaunchScriptSource);
        if (!File.Exists(source))
            throw new ContentBuildException("missing launch script: " + source);

        var script = File.ReadAllBytes(source);
        // Lua reads a byte-order mark as a syntax error when a chunk is loaded from memory.
        if (script.AsSpan().StartsWith(Utf8Bom))
            script = script[Utf8Bom.Length..];

        var cipher = ContentEnvelope.EncryptHeaderless(script, context.Keys.LaunchScriptKeyName, context.Keys);
        context.LaunchScriptCipher = cipher;
        context.WriteOutput(BuildLayout.LaunchScriptOutput, cipher);
    }
}
