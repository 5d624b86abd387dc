namespace Reef.Mathematics;

/// <summary>
/// The engine's one shared pseudo-random generator (scripts see it as <c>Random</c>): seeded with
/// <see cref="InitState"/>, so a run that seeds it draws the same numbers every time. Main thread only.
/// </summary>
public static class GlobalRandom
{
    private static ulong s0;
    private static ulong s1;

    static GlobalRandom() => InitState(Environment.TickCount);

    /// <summary>Restarts the sequence from <paramref name="seed"/>; every user of the generator sees the new sequence.</summary>
    public static void InitState(int seed)
    {
        // splitmix64 spreads the 32-bit seed over the 128-bit state; xorshift128+ needs a state that is not all zero,
        // which splitmix never gives for two consecutive outputs.
        var x = (ulong)(uint)seed;
        s0 = SplitMix(ref x);
        s1 = SplitMix(ref x);
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float value => (Next() >> 40) / (float)((1 << 24) - 1);

    /// <summary>A float in [<paramref name="min"/>, <paramref name="max"/>], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * value;

    /// <summary>An integer in [<paramref name="min"/>, <paramref name="max"/>): the upper end excluded; <paramref name="min"/> when the range is empty.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        return (int)(min + (long)(Next() % (ulong)((long)max - min)));
    }

    private static ulong Next()
    {
        var a = s0;
        var b = s1;
        s0 = b;
        a ^= a << 23;
        s1 = a ^ b ^ (a >> 17) ^ (b >> 26);
        return s1 + b;
    }

    private static ulong SplitMix(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EB;
        return z ^ (z >> 31);
    }
}
