using Shoal.Build.Steps;

namespace Shoal.Build;

/// <summary>
/// Builds the shipped content from a content folder. The keys come from the content folder's settings file
/// (defaults when it has none); then the steps run in order. Later kinds of output (bundles, tables, Lua chunks,
/// file lists, built-in scenes, update steps) are the further steps of <see cref="DefaultSteps"/>.
/// </summary>
public sealed class ContentBuilder
{
    private readonly BuildOptions options;
    private readonly IReadOnlyList<IBuildStep> steps;

    /// <summary>A builder with the default steps.</summary>
    public ContentBuilder(BuildOptions options)
        : this(options, DefaultSteps())
    {
    }

    /// <summary>A builder with the given steps, in order.</summary>
    public ContentBuilder(BuildOptions options, IReadOnlyList<IBuildStep> steps)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(steps);
        this.options = options;
        this.steps = steps;
    }

    /// <summary>Receives one line per step as the build goes; quiet when null.</summary>
    public Action<string>? Progress { get; init; }

    /// <summary>The steps of a full build, in order.</summary>
    public static IReadOnlyList<IBuildStep> DefaultSteps() =>
    [
        new ContentKeysStep(),
        new LaunchScriptStep(),
        new BuiltInScenesStep(),
        new ModulesStep(),
        new BundlesStep(),
        new AssetTablesStep(),
        new LuaChunksStep(),
        new VideosStep(),
        // After everything else of the shipped folder: the lists fingerprint what the steps above wrote.
        new FileListsStep(),
        new UpdateStepsStep(),
        new EditorLayoutStep(),
    ];

    /// <summary>Runs the build; throws <see cref="ContentBuildException"/> with a clear message when it cannot finish.</summary>
    public BuildContext Build()
    {
        if (!Directory.Exists(options.ContentFolder))
            throw new ContentBuildException("content folder not found: " + Path.GetFullPath(options.ContentFolder));

        var context = new BuildContext(options, LoadKeys(options.ContentFolder));
        Directory.CreateDirectory(context.OutputFolder);
        foreach (var step in steps)
        {
            int before = context.WrittenFiles.Count;
            step.Run(context);
            Progress?.Invoke(step.Name + ": " + (context.WrittenFiles.Count - before) + " file(s)");
        }
        return context;
    }

    private static ContentKeys LoadKeys(string contentFolder)
    {
        try
        {
            return ContentKeys.Load(Path.Combine(contentFolder, ContentKeys.FileName));
        }
        catch (InvalidDataException e)
        {
            throw new ContentBuildException(e.Message, e);
        }
    }
}
