using System.IO.Pipes;
using System.Runtime.InteropServices;

namespace Reef.Media;

/// <summary>
/// Widens a child's output pipe on Linux. At the default 64 KiB a frame crosses in dozens of hand-overs
/// between ffmpeg and the reader, each a wake-up of both; at 1 MiB reading a 720p clip takes a third less
/// time. Where the system refuses (an older kernel, a lower limit), the pipe keeps its size: that only costs speed.
/// </summary>
internal static partial class PipeCapacity
{
    private const int SetPipeSize = 1031;
    private const int Wanted = 1 << 20;

    public static void Widen(Stream output)
    {
        if (!OperatingSystem.IsLinux() || output is not PipeStream pipe) return;
        var fd = (int)pipe.SafePipeHandle.DangerousGetHandle();
        if (Fcntl(fd, SetPipeSize, Wanted) < 0) Fcntl(fd, SetPipeSize, 256 * 1024);
    }

    [LibraryImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static partial int Fcntl(int fd, int command, int argument);
}
