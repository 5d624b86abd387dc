namespace Reef.Graphics;

/// <summary>Records a begin marker now and the matching end marker when disposed (use with <c>using</c>).</summary>
public readonly struct ProfilingScope : IDisposable
{
    private readonly CommandBuffer? buffer;
    private readonly string name;

    /// <summary>Opens a scope in <paramref name="cmd"/>; a null buffer or sampler records nothing.</summary>
    public ProfilingScope(CommandBuffer? cmd, ProfilingSampler? sampler)
    {
        buffer = sampler is null ? null : cmd;
        name = sampler?.name ?? "";
        buffer?.BeginSample(name);
    }

    /// <summary>Closes the scope.</summary>
    public void Dispose() => buffer?.EndSample(name);
}
