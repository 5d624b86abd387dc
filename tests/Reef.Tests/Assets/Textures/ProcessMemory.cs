namespace Reef.Tests.Assets.Textures;

// The process's resident memory from /proc: the kernel's peak (VmHWM) is reset to the current size at the start,
// so the growth seen afterwards includes native buffers that were filled and freed in between.
internal sealed class ProcessMemory
{
    private readonly long start;

    private ProcessMemory(long start) => this.start = start;

    public static ProcessMemory StartPeak()
    {
        File.WriteAllText("/proc/self/clear_refs", "5");
        return new ProcessMemory(Read("VmRSS:"));
    }

    /// <summary>How far the peak rose above the resident size at the start, in bytes.</summary>
    public long Growth() => Read("VmHWM:") - start;

    private static long Read(string key)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith(key, StringComparison.Ordinal))
                return long.Parse(line.AsSpan(key.Length).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture) * 1024;
        }
        throw new InvalidOperationException(key + " is not in /proc/self/status");
    }
}
