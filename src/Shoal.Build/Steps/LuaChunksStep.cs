using KeraLua;

namespace Shoal.Build.Steps;

/// <summary>
/// Ships every Lua file of every module as an enciphered chunk at its module path + ".luac.bytes" in the shipped
/// source folder: the source text (never bytecode, which the player refuses) in the content envelope, under the
/// key name the chunk loaders derive from the module path (its last segment). Each file is compiled once here, without running,
/// so a syntax error fails the build with its line instead of failing a require on the device.
/// </summary>
public sealed class LuaChunksStep : IBuildStep
{
    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    /// <inheritdoc />
    public string Name => "Lua chunks";

    /// <inheritdoc />
    public void Run(BuildContext context)
    {
        using var lua = new Lua(openLibs: false);
        foreach (var module in context.Modules)
        {
            foreach (var source in Content.ReservedModuleFiles.LuaSources(module))
            {
                var relative = Path.GetRelativePath(context.ContentFolder, source).Replace('\\', '/');
                var modulePath = relative[..^BuildLayout.LuaSourceExtension.Length];
                // require turns every '.' of a module name into '/', so a '.' in the path makes a chunk nobody can load.
                if (modulePath.Contains('.') || modulePath.Contains(' '))
                    throw new ContentBuildException("Lua file " + source + ": its module path " + modulePath +
                                                    " holds a '.' or a blank; require could never find it");

                var text = File.ReadAllBytes(source);
                if (text.AsSpan().StartsWith(Utf8Bom))
                    text = text[Utf8Bom.Length..];
                CheckSyntax(lua, text, source);

                var chunk = ContentEnvelope.Seal(text, AssetManager.AssetLoaderChunks.KeyName(modulePath), context.Keys);
                context.WriteShipped(modulePath + BuildLayout.LuaChunkExtension, chunk);
            }
        }
    }

    private static void CheckSyntax(Lua lua, byte[] text, string source)
    {
        var status = lua.LoadBuffer(text, "@" + source, "t");
        var message = status == LuaStatus.OK ? null : lua.ToString(-1);
        lua.SetTop(0);
        if (message is not null)
            throw new ContentBuildException("Lua file does not compile: " + message);
    }
}
