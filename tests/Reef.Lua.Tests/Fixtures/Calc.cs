namespace Reef.Lua.Tests.Fixtures;

public static class Calc
{
    public static double Add(double a, double b) => a + b;

    public static string Echo(string? s) => s ?? "<null>";

    public static object? Identity(object? o) => o;

    public static string Kind(object? o) => o?.GetType().Name ?? "null";

    public static ulong NextId(ulong id) => id + 1;

    public static long Min => long.MinValue;

    public static int Counter;

    public const string Key = "reef";

    public static readonly int Fixed = 3;

    public static int Locked { get; private set; } = 4;

    /// <summary>Whatever was last given to <see cref="Keep"/>.</summary>
    public static object? Kept;

    public static void Keep(object? o) => Kept = o;

    public static uint Low(uint v) => v;

    public static byte Small(byte v) => v;

    public static short Short(short v) => v;

    public static char Letter(char c) => c;

    public static (string? Error, string Text) Fetch(bool ok) => ok ? (null, "body") : ("failed", "");

    public static (int Count, bool Whole) Measure(double length, out string unit)
    {
        unit = "m";
        return ((int)length, length == Math.Floor(length));
    }

    public static string Pick(int a) => "int";

    public static string Pick(double a) => "double";

    public static string Pick(string a) => "string";

    public static string Pick(int a, int b) => "int,int";

    public static string Pick(Fish f) => "fish";

    public static bool TryHalve(int value, out int half)
    {
        half = value / 2;
        return value % 2 == 0;
    }

    public static void Twice(ref int value) => value *= 2;

    public static int Sum(params int[] values) => values.Sum();

    public static string Greet(string name, string greeting = "hello") => greeting + " " + name;

    public static void Throw(string message) => throw new InvalidOperationException(message);

    public static FishKind NextKind(FishKind k) => k == FishKind.Minnow ? FishKind.Shark : FishKind.Whale;

    public static Point2 Swap(Point2 p) => new(p.Y, p.X);

    public static int Apply(Func<int, int> f, int x) => f(x);

    public static string Describe(Func<int, int> f) => f.Method.Name;

    public static Func<int, int> Doubler() => x => x * 2;

    public static byte[] Bytes(byte[] data) => data;

    public static int Length(byte[] data) => data.Length;

    public static string JoinAll(string[] items) => string.Join("+", items);
}
