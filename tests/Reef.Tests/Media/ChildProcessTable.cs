namespace Reef.Tests.Media;

/// <summary>The system's view of this test process's children, read from /proc, so a leak shows even if the player forgot it.</summary>
internal static class ChildProcessTable
{
    /// <summary>The ids and names of running children of this process whose program name starts with "ff".</summary>
    public static List<string> DecoderChildren()
    {
        var me = Environment.ProcessId;
        var found = new List<string>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out var pid)) continue;
            string stat;
            try
            {
                stat = File.ReadAllText(Path.Combine(dir, "stat"));
            }
            catch (IOException)
            {
                continue;
            }
            catch (UnauthorizedAccessException)
            {
                continue;
            }
            // "pid (comm) state ppid ..." where comm may hold spaces: split after the last ')'.
            var close = stat.LastIndexOf(')');
            var open = stat.IndexOf('(');
            if (close < 0 || open < 0) continue;
            var comm = stat[(open + 1)..close];
            var rest = stat[(close + 2)..].Split(' ');
            if (rest.Length < 2 || !int.TryParse(rest[1], out var ppid) || ppid != me) continue;
            // A zombie ("Z") is a child that ended but was never reaped: that is a leak too.
            if (comm.StartsWith("ff", StringComparison.Ordinal)) found.Add(pid + " " + comm + " " + rest[0]);
        }
        return found;
    }
}
