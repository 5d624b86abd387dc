using Reef.Core;
using Reef.Lua;
using Shoal;

namespace AssetManager;

/// <summary>
/// Where the loaders find Lua chunks and how they open them. A compiled chunk is the module path + ".luac.bytes",
/// enveloped under the content key of the path's last '/' segment; the live source folder is searched first, then
/// the shipped source folder. The editor reads plain ".lua.txt" source before compiled chunks.
/// </summary>
internal static class AssetLoaderChunks
{
    public const string CompiledSuffix = ".luac.bytes";
    public const string PlainSuffix = ".lua.txt";

    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    /// <summary>The live copy of a compiled chunk.</summary>
    public static string LivePath(string fileName) => ResourceLoaderConfig.LocalSrcPath + "/" + fileName + CompiledSuffix;

    /// <summary>The shipped copy of a compiled chunk.</summary>
    public static string ShippedPath(string fileName) => ResourceLoaderConfig.StreamingSrcPath + "/" + fileName + CompiledSuffix;

    /// <summary>The key name of a module path: its last '/' segment after backslashes became '/', or the whole path without '/'.</summary>
    public static string KeyName(string fileName)
    {
        if (!fileName.Contains('/'))
            return fileName;
        var parts = fileName.Replace('\\', '/').Split('/');
        return parts[^1];
    }

    /// <summary>Deciphers a compiled chunk's file bytes; null when they do not decipher.</summary>
    public static byte[]? Open(byte[] fileBytes, string fileName) => ContentEnvelope.Open(fileBytes, KeyName(fileName));

    /// <summary>The game-stage search: the live copy, else the shipped copy read to the end; deciphered, or null.</summary>
    public static byte[]? LoadCompiled(string fileName)
    {
        var live = LivePath(fileName);
        byte[]? bytes;
        if (File.Exists(live))
        {
            bytes = File.ReadAllBytes(live);
        }
        else
        {
            live = ShippedPath(fileName);
            bytes = ReadShipped(live, out var error);
            if (bytes is null)
            {
                Debug.LogWarning("load assetname error:" + live + "   " + error);
                return null;
            }
        }
        return Open(bytes, fileName) ?? throw NotDeciphered(live);
    }

    // A chunk that is there but does not open must not read as a missing module: the failure names the file.
    private static LuaChunkException NotDeciphered(string path) =>
        new(path, "does not decipher with the content key (damaged, empty or sealed under another key)");

    /// <summary>The editor search under the root: plain source, else a compiled chunk, else null with a line naming the compiled path.</summary>
    public static byte[]? LoadEditor(string fileName)
    {
        var root = ResourceLoaderConfig.RootPath;
        var plain = root + "/" + fileName + PlainSuffix;
        if (File.Exists(plain))
            return PlainText(File.ReadAllBytes(plain));
        var compiled = root + "/" + fileName + CompiledSuffix;
        if (File.Exists(compiled))
            return Open(File.ReadAllBytes(compiled), fileName) ?? throw NotDeciphered(compiled);
        Debug.Log("can't find " + compiled);
        return null;
    }

    /// <summary>
    /// The UTF-8 bytes of a plain source file's text. Editors may save a byte-order mark, which is not Lua and
    /// would fail the chunk's first line; it is left out, as the build leaves it out of compiled chunks.
    /// </summary>
    public static byte[] PlainText(byte[] fileBytes) =>
        fileBytes.AsSpan().StartsWith(Utf8Bom) ? fileBytes[Utf8Bom.Length..] : fileBytes;

    /// <summary>Whether the editor search would find either form.</summary>
    public static bool ExistsEditor(string fileName)
    {
        var root = ResourceLoaderConfig.RootPath;
        return File.Exists(root + "/" + fileName + PlainSuffix) || File.Exists(root + "/" + fileName + CompiledSuffix);
    }

    // The shipped folder is a plain folder on the desktop player; this blocking read gives the same results as a
    // request into a package: the bytes, or an error text. Other failures of the read reach the caller.
    private static byte[]? ReadShipped(string path, out string error)
    {
        if (!File.Exists(path))
        {
            error = "Cannot find file " + path;
            return null;
        }
        error = "";
        return File.ReadAllBytes(path);
    }
}
