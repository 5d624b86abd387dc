using System.Runtime.InteropServices;

namespace Reef.Graphics;

/// <summary>
/// A buffer compute kernels read and write (a shader storage block): <see cref="count"/> elements of
/// <see cref="stride"/> bytes. <see cref="SetData"/> keeps a CPU copy that the device uploads before the next
/// dispatch; <see cref="GetData"/> reads the GPU contents back. <see cref="Release"/> frees the GL buffer.
/// </summary>
public sealed class ComputeBuffer : IDisposable
{
    /// <summary>Makes a buffer of <paramref name="count"/> elements of <paramref name="stride"/> bytes, zeroed.</summary>
    public ComputeBuffer(int count, int stride)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(stride);
        this.count = count;
        this.stride = stride;
        Data = new byte[count * stride];
    }

    /// <summary>The number of elements.</summary>
    public int count { get; }

    /// <summary>The size of one element in bytes.</summary>
    public int stride { get; }

    internal byte[] Data { get; }

    internal int Version { get; private set; } = 1;

    internal uint GlName { get; set; }

    internal int UploadedVersion { get; set; }

    /// <summary>Whether the buffer can still be used.</summary>
    public bool IsValid() => !released;

    private bool released;

    /// <summary>Copies elements in from the start of the buffer; visible to the next dispatch.</summary>
    public void SetData<T>(T[] data) where T : unmanaged
    {
        var bytes = MemoryMarshal.AsBytes(data.AsSpan());
        if (bytes.Length > Data.Length) throw new ArgumentException("more data than the buffer holds", nameof(data));
        bytes.CopyTo(Data);
        Version++;
    }

    /// <summary>Reads the buffer's GPU contents (the CPU copy without a device) into <paramref name="data"/>.</summary>
    public void GetData<T>(T[] data) where T : unmanaged
    {
        var target = MemoryMarshal.AsBytes(data.AsSpan());
        GLDevice.Current?.ReadBuffer(this);
        Data.AsSpan(0, Math.Min(Data.Length, target.Length)).CopyTo(target);
    }

    /// <summary>Frees the GL buffer.</summary>
    public void Release()
    {
        if (released) return;
        released = true;
        GLDevice.Current?.ReleaseBuffer(this);
    }

    /// <inheritdoc />
    public void Dispose() => Release();
}
