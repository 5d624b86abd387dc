using System.Runtime.CompilerServices;

namespace Reef.Graphics;

/// <summary>
/// The property block of each renderer. Kept beside the renderer rather than in it, so a renderer that never gets a
/// block pays nothing; the entry goes with the renderer when it is collected. The stored block is the renderer's own
/// copy: callers hand values in and read values out, they never hold the stored block.
/// </summary>
public static class RendererPropertyBlocks
{
    private static readonly ConditionalWeakTable<Renderer, MaterialPropertyBlock> Blocks = new();
    // Blocks ever given out; while none was, drawing skips the table look-up.
    private static int given;

    /// <summary>Replaces <paramref name="destination"/>'s values with the renderer's block (empty when it has none).</summary>
    public static void GetPropertyBlock(this Renderer renderer, MaterialPropertyBlock destination)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentNullException.ThrowIfNull(destination);
        if (Blocks.TryGetValue(renderer, out var stored)) destination.CopyFrom(stored);
        else destination.Clear();
    }

    /// <summary>Gives the renderer a copy of <paramref name="block"/>'s values; null or an empty block removes its block.</summary>
    public static void SetPropertyBlock(this Renderer renderer, MaterialPropertyBlock? block)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (block is null || block.isEmpty)
        {
            Blocks.Remove(renderer);
            return;
        }
        Blocks.GetValue(renderer, static _ => new MaterialPropertyBlock()).CopyFrom(block);
        Interlocked.Increment(ref given);
    }

    /// <summary>Whether the renderer has a non-empty block.</summary>
    public static bool HasPropertyBlock(this Renderer renderer) => Blocks.TryGetValue(renderer, out _);

    /// <summary>The stored block for drawing, or null; never hand it out to callers.</summary>
    internal static MaterialPropertyBlock? Peek(Renderer renderer) => given != 0 && Blocks.TryGetValue(renderer, out var b) ? b : null;
}
