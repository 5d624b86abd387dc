/*
 * Runs the empty window when its argument stands alone; other command lines go to
 * BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;

namespace Shoal.Benchmarks;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is [Startup.EmptyWindow.Argument]) Startup.EmptyWindow.Run();
        else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
