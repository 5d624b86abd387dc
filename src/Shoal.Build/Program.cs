/*
 * Turns the command line into a BuildOptions, hands it to a ContentBuilder and maps the outcome to
 * an exit code. Main scans the arguments once from left to right and leaves through Wrong at the
 * first one it cannot accept, so no folder is touched before the whole line has parsed. The
 * builder then runs its default steps and returns the context, whose file lists supply the closing
 * summary. Progress and summary go to standard output, errors to standard error.
 */
namespace Shoal.Build;

/// <summary>
/// shoal-build: builds the shipped content from a content folder and, given a server folder, the update steps
/// from an earlier build to this one.
/// Usage: shoal-build [--content DIR] --out DIR [--previous DIR] [--server-out DIR] [--editor-out DIR] [--version MODULE=MAJOR.MINOR]...
/// Exit codes: 0 built, 1 the build failed, 2 wrong arguments.
/// </summary>
public static class Program
{
    private const string Usage =
        "usage: shoal-build [--content DIR] --out DIR [--previous DIR] [--server-out DIR] [--editor-out DIR] [--version MODULE=MAJOR.MINOR]...\n" +
        "  --content DIR      the content folder (default: content)\n" +
        "  --out DIR          where the build goes: StreamingAssets/ and InternalRes/\n" +
        "  --previous DIR     an earlier build's --out folder; update steps hold what changed since\n" +
        "  --server-out DIR   where update steps are written for shoal-serve --root\n" +
        "  --editor-out DIR   where the editor layout goes (Assets/Res/ and InternalRes/) for shoal-player --editor\n" +
        "  --version M=X.Y    ship module M at version X.Y instead of its module.json version";

    /// <summary>Runs the tool.</summary>
    public static int Main(string[] args)
    {
        string content = "content";
        string? output = null, previous = null, server = null, editor = null;
        // Module names compare by exact case, so "Brelk" and "brelk" count as two modules.
        var versions = new Dictionary<string, ModuleVersion>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard needs a value after the option; an option that ends the line falls to
                // the default case and is reported as unexpected. A repeated folder option keeps
                // its last value.
                case "--content" when i + 1 < args.Length:
                    content = args[++i];
                    break;
                case "--out" when i + 1 < args.Length:
                    output = args[++i];
                    break;
                case "--previous" when i + 1 < args.Length:
                    previous = args[++i];
                    break;
                case "--server-out" when i + 1 < args.Length:
                    server = args[++i];
                    break;
                case "--editor-out" when i + 1 < args.Length:
                    editor = args[++i];
                    break;
                case "--version" when i + 1 < args.Length:
                    var text = args[++i];
                    var eq = text.IndexOf('=');
                    // For "brelk=1.4", eq is 5, the version is 1.4 and the key is "brelk". An eq
                    // of -1 (no '=') or 0 (no module name) fails before any slicing, and TryAdd
                    // comes last so that a second version for one module is refused.
                    if (eq <= 0 || !ModuleVersion.TryParse(text[(eq + 1)..], out var version) || !versions.TryAdd(text[..eq], version))
                        return Wrong("--version takes MODULE=MAJOR.MINOR once per module, not \"" + text + "\"");
                    break;
                case "-h" or "--help":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    return Wrong("unexpected argument \"" + args[i] + "\"");
            }
        }
        if (output is null)
            return Wrong("--out is required");

        try
        {
            var options = new BuildOptions(content, output) { PreviousFolder = previous, ServerFolder = server, EditorFolder = editor, Versions = versions };
            var builder = new ContentBuilder(options) { Progress = Console.WriteLine };
            var result = builder.Build();
            Console.WriteLine("shoal-build: " + result.WrittenFiles.Count + " file(s) in " + result.OutputFolder);
            // Halved because an update step counts as two entries in ServerFiles: 6 entries print
            // as 3 steps.
            if (server is not null)
                Console.WriteLine("shoal-build: " + result.ServerFiles.Count / 2 + " update step(s) in " + Path.GetFullPath(server));
            if (editor is not null)
                Console.WriteLine("shoal-build: " + result.EditorFiles.Count + " editor file(s) in " + Path.GetFullPath(editor));
            return 0;
        }
        catch (Exception e) when (e is ContentBuildException or IOException or UnauthorizedAccessException)
        {
            // Other exceptions, such as the InvalidOperationException of steps run out of order,
            // are not caught and end the process with their stack trace.
            Console.Error.WriteLine("shoal-build: " + e.Message);
            return 1;
        }
    }

    private static int Wrong(string message)
    {
        Console.Error.WriteLine("shoal-build: " + message);
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
