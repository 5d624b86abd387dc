namespace Shoal.Build;

/// <summary>
/// shoal-build: builds the shipped content from a content folder.
/// Usage: shoal-build [--content DIR] --out DIR. Exit codes: 0 built, 1 the build failed, 2 wrong arguments.
/// </summary>
public static class Program
{
    private const string Usage = "usage: shoal-build [--content DIR] --out DIR";

    /// <summary>Runs the tool.</summary>
    public static int Main(string[] args)
    {
        string content = "content";
        string? output = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--content" when i + 1 < args.Length:
                    content = args[++i];
                    break;
                case "--out" when i + 1 < args.Length:
                    output = args[++i];
                    break;
                case "-h" or "--help":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    Console.Error.WriteLine("shoal-build: unexpected argument \"" + args[i] + "\"");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        if (output is null)
        {
            Console.Error.WriteLine("shoal-build: --out is required");
            Console.Error.WriteLine(Usage);
            return 2;
        }

        try
        {
            var builder = new ContentBuilder(new BuildOptions(content, output)) { Progress = Console.WriteLine };
            var result = builder.Build();
            Console.WriteLine("shoal-build: " + result.WrittenFiles.Count + " file(s) in " + result.OutputFolder);
            return 0;
        }
        catch (ContentBuildException e)
        {
            Console.Error.WriteLine("shoal-build: " + e.Message);
            return 1;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine("shoal-build: " + e.Message);
            return 1;
        }
        catch (UnauthorizedAccessException e)
        {
            Console.Error.WriteLine("shoal-build: " + e.Message);
            return 1;
        }
    }
}
