using System.Text;
using Shoal.Build;
using Shoal.Tests.Resources;

namespace Shoal.Tests.Build;

/// <summary>A content folder written file by file in a temporary folder, with output and server folders beside it.</summary>
public sealed class ContentFolder : IDisposable
{
    private readonly TempFolder temp = new();

    public ContentFolder()
    {
        Directory.CreateDirectory(Root);
        Write("InternalRes/launch.lua", "Launcher.Instance:InitFinished()\n");
    }

    public string Root => temp.File("content");

    public string Temp(string name) => temp.File(name);

    public ContentFolder Write(string relative, string text) => Write(relative, Encoding.UTF8.GetBytes(text));

    public ContentFolder Write(string relative, byte[] bytes)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return this;
    }

    public ContentFolder Delete(string relative)
    {
        File.Delete(Path.Combine(Root, relative));
        return this;
    }

    /// <summary>The sample content's 96x64 updater logo, a real PNG that needs no engine to make.</summary>
    public static byte[] LogoPng => File.ReadAllBytes(Path.Combine(RepoPaths.Content, "updater", "ui", "logo.png"));

    /// <summary>Builds into the named output folder (under the temp folder) and returns the context.</summary>
    public BuildContext Build(string output = "out", string? previous = null, string? server = null, IReadOnlyDictionary<string, ModuleVersion>? versions = null, string? editor = null)
    {
        var options = new BuildOptions(Root, Temp(output))
        {
            PreviousFolder = previous is null ? null : Temp(previous),
            ServerFolder = server is null ? null : Temp(server),
            Versions = versions ?? new Dictionary<string, ModuleVersion>(),
            EditorFolder = editor is null ? null : Temp(editor),
        };
        return new ContentBuilder(options).Build();
    }

    public void Dispose() => temp.Dispose();
}
