namespace Shoal.Build;

/// <summary>
/// Where things sit in the content folder and in the built output. The output folder holds the shipped folder
/// that the player serves as its streaming assets, and the built-in files of the player beside it.
/// </summary>
public static class BuildLayout
{
    /// <summary>The shipped folder inside the output (the player's streaming assets folder).</summary>
    public const string StreamingAssets = "StreamingAssets";

    /// <summary>The shipped source folder (modules, their file lists and dirs.txt), relative to the output folder.</summary>
    public static readonly string ShippedSource = Path.Combine(StreamingAssets, "src");

    /// <summary>The list of shipped modules in the shipped source folder.</summary>
    public const string DirsFileName = "dirs.txt";

    /// <summary>The extension of an enciphered Lua chunk after its module path.</summary>
    public const string LuaChunkExtension = ".luac.bytes";

    /// <summary>The extension of Lua sources in the content folder.</summary>
    public const string LuaSourceExtension = ".lua";

    /// <summary>The built-in resources folder, in the content folder and in the output.</summary>
    public const string InternalRes = "InternalRes";

    /// <summary>The launch script's source, relative to the content folder.</summary>
    public static readonly string LaunchScriptSource = Path.Combine(InternalRes, "launch.lua");

    /// <summary>The enciphered launch script, relative to the output folder.</summary>
    public static readonly string LaunchScriptOutput = Path.Combine(InternalRes, "launch.bytes");

    /// <summary>The content keys settings next to the shipped content, relative to the output folder.</summary>
    public static readonly string ContentKeysOutput = Path.Combine(StreamingAssets, ContentKeys.FileName);
}
