using Raylib_cs;

namespace Shoal.Benchmarks.Startup;

/// <summary>The reference program of the start-up benchmark: an empty raylib window that draws one frame and quits.</summary>
public static class EmptyWindow
{
    public const string Argument = "empty-window";

    public const string FirstFrameLine = "empty window: first frame";

    public static void Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitWindow(1280, 720, "empty");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        Console.WriteLine(FirstFrameLine);
        Console.Out.Flush();
        Raylib.CloseWindow();
    }
}
