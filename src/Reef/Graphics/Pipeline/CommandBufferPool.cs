namespace Reef.Graphics;

/// <summary>
/// Reusable command buffers for passes: <see cref="Get(string)"/> hands out an empty buffer under a name and
/// <see cref="Release"/> takes it back. A buffer released twice is kept once.
/// </summary>
public static class CommandBufferPool
{
    static CommandBufferPool() => Reef.Core.StaticState.Register(typeof(CommandBufferPool), Reset);

    private static readonly Stack<CommandBuffer> Free = new();
    private static readonly HashSet<CommandBuffer> Out = new(ReferenceEqualityComparer.Instance);

    /// <summary>How many buffers are handed out and not yet released.</summary>
    public static int outstanding
    {
        get
        {
            lock (Free) return Out.Count;
        }
    }

    /// <summary>An empty unnamed buffer.</summary>
    public static CommandBuffer Get() => Get("");

    /// <summary>An empty buffer named <paramref name="name"/>.</summary>
    public static CommandBuffer Get(string name)
    {
        lock (Free)
        {
            var buffer = Free.Count > 0 ? Free.Pop() : new CommandBuffer();
            buffer.Clear();
            buffer.name = name;
            Out.Add(buffer);
            return buffer;
        }
    }

    /// <summary>Returns a buffer to the pool; it must not be used afterwards.</summary>
    public static void Release(CommandBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        lock (Free)
        {
            if (!Out.Remove(buffer)) return;
            buffer.Clear();
            Free.Push(buffer);
        }
    }

    internal static void Reset()
    {
        lock (Free)
        {
            Free.Clear();
            Out.Clear();
        }
    }
}
