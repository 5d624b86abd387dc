namespace Shoal.Build.Steps;

/// <summary>
/// Ships every video file of every module as it is, at its module path in the shipped source folder: the
/// media player hands the file to its decoder by path, so a video is neither bundled nor enciphered. The file
/// lists list it like every other shipped file, so it is made live and updated with its module.
/// </summary>
public sealed class VideosStep : IBuildStep
{
    /// <summary>The file endings taken for videos.</summary>
    public static readonly string[] Extensions = [".mp4", ".webm", ".mkv", ".mov"];

    /// <inheritdoc />
    public string Name => "videos";

    /// <inheritdoc />
    public void Run(BuildContext context)
    {
        foreach (var module in context.Modules)
        {
            var videos = Directory.GetFiles(module.Folder, "*", SearchOption.AllDirectories)
                .Where(f => Extensions.Contains(Path.GetExtension(f), StringComparer.OrdinalIgnoreCase))
                .OrderBy(f => f, StringComparer.Ordinal);
            foreach (var video in videos)
            {
                var relative = Path.GetRelativePath(context.ContentFolder, video).Replace('\\', '/');
                context.WriteShipped(relative, File.ReadAllBytes(video));
            }
        }
    }
}
