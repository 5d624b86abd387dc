/*
 * Gives the Lua benchmarks members that do almost no work themselves, so the timings mostly show
 * the cost of crossing the boundary.
 */
namespace Shoal.Benchmarks.Lua;

/// <summary>An engine-like object the Lua benchmarks call into.</summary>
public sealed class BenchFish
{
    public int Size { get; set; } = 1;

    public string Name { get; set; } = "";

    public int Grow(int by) => Size += by;

    public int NameLength(string name) => name.Length;

    public bool Follow(BenchFish other, Func<int, int> step) => other != this && step is not null;

    public static double Add(double a, double b) => a + b;
}
