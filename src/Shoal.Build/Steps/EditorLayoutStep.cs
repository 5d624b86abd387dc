using System.Text;
using System.Text.RegularExpressions;

namespace Shoal.Build.Steps;

/// <summary>
/// Lays the content out as the player's editor mode reads it, in a folder of its own: every module's Lua as plain
/// source at its module path + ".lua.txt" under "Assets/Res" (where the editor chunk loaders look), every asset
/// that has a source file at its asset path under "Assets/Res", and the built-in folder with the start-up object's
/// bundle mode turned off, so the editor run takes the plain tree instead of bundles; beside them the shipped
/// streaming assets folder as built. Does nothing without an editor folder; runs after every step of the shipped
/// folder.
/// </summary>
public sealed partial class EditorLayoutStep : IBuildStep
{
    /// <summary>The editor's resources folder, relative to the editor folder.</summary>
    public static readonly string ResourcesFolder = Path.Combine("Assets", "Res");

    /// <inheritdoc />
    public string Name => "editor layout";

    /// <inheritdoc />
    public void Run(BuildContext context)
    {
        if (context.Options.EditorFolder is null)
            return;
        var plan = context.Bundles ?? throw new InvalidOperationException("the bundles step must run before the editor layout step");
        var root = Path.GetFullPath(context.Options.EditorFolder);
        var resources = Path.Combine(root, ResourcesFolder);
        // An earlier layout may hold files the content no longer has; the editor would still find them.
        if (Directory.Exists(resources))
            Directory.Delete(resources, recursive: true);

        foreach (var module in context.Modules)
        {
            foreach (var source in Content.ReservedModuleFiles.LuaSources(module))
            {
                var relative = Path.GetRelativePath(context.ContentFolder, source);
                var modulePath = relative[..^BuildLayout.LuaSourceExtension.Length];
                Write(context, root, Path.Combine(ResourcesFolder, modulePath + AssetManager.AssetLoaderChunks.PlainSuffix), File.ReadAllBytes(source));
            }
        }

        foreach (var asset in plan.Bundles.SelectMany(b => b.Assets).Where(a => a.SourceFile is not null))
            Write(context, root, Path.Combine(ResourcesFolder, ResourcePath(asset.Path)), File.ReadAllBytes(asset.SourceFile!));

        var builtIn = context.OutputPath(BuildLayout.InternalRes);
        if (Directory.Exists(builtIn))
        {
            foreach (var file in Directory.GetFiles(builtIn).OrderBy(f => f, StringComparer.Ordinal))
            {
                var bytes = File.ReadAllBytes(file);
                if (file.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
                    bytes = Encoding.UTF8.GetBytes(BundleModeOn().Replace(Encoding.UTF8.GetString(bytes), "\"EnabledABMode\": false"));
                Write(context, root, Path.Combine(BuildLayout.InternalRes, Path.GetFileName(file)), bytes);
            }
        }

        // The updater stage reads the module lists, the tables and the shipped files beside them from the
        // streaming assets folder in the editor too, so the project holds the shipped folder as built.
        var shipped = Path.Combine(root, BuildLayout.StreamingAssets);
        if (Directory.Exists(shipped))
            Directory.Delete(shipped, recursive: true);
        var streaming = context.OutputPath(BuildLayout.StreamingAssets);
        foreach (var file in Directory.GetFiles(streaming, "*", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
            Write(context, root, Path.Combine(BuildLayout.StreamingAssets, Path.GetRelativePath(streaming, file)), File.ReadAllBytes(file));
    }

    /// <summary>An asset path relative to the resources folder: a path written with the "Assets/Res/" prefix loses it, so both spellings land on one file.</summary>
    public static string ResourcePath(string assetPath)
    {
        var path = assetPath.Replace('\\', '/');
        var relative = path.StartsWith(Content.BundlePlanner.ResourcePrefix, StringComparison.OrdinalIgnoreCase)
            ? path[Content.BundlePlanner.ResourcePrefix.Length..]
            : path;
        var segments = relative.Split('/');
        if (relative.Length == 0 || Path.IsPathRooted(relative) || segments.Any(s => s is "" or "." or ".."))
            throw new ContentBuildException("asset path " + assetPath + " does not name a file under " + Content.BundlePlanner.ResourcePrefix);
        return Path.Combine(segments);
    }

    private static void Write(BuildContext context, string root, string relative, byte[] bytes)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = path + ".partial";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
        context.EditorFiles.Add(relative);
    }

    [GeneratedRegex("\"EnabledABMode\"\\s*:\\s*true")]
    private static partial Regex BundleModeOn();
}
