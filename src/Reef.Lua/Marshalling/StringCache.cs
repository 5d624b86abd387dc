namespace Reef.Lua.Marshalling;

/// <summary>
/// Remembers the managed strings made from recent Lua strings, keyed by the Lua string's address and checked
/// against its bytes, so passing the same text from Lua again does not allocate. Lua's short strings are
/// interned, so a repeated literal keeps its address while it lives; a reused address is caught by the byte check.
/// </summary>
internal sealed unsafe class StringCache
{
    private const int Size = 1024;
    private const int MaxCachedBytes = 256;

    private readonly Entry[] _entries = new Entry[Size];

    private struct Entry
    {
        public IntPtr Address;
        public byte[]? Bytes;
        public string? Text;
    }

    public string Get(byte* p, int length)
    {
        if (length == 0) return string.Empty;
        if (length > MaxCachedBytes) return System.Text.Encoding.UTF8.GetString(p, length);
        var address = (IntPtr)p;
        int index = (int)(((ulong)address >> 4) ^ ((ulong)address >> 14)) & (Size - 1);
        ref Entry e = ref _entries[index];
        var span = new ReadOnlySpan<byte>(p, length);
        if (e.Address == address && e.Bytes is { } bytes && span.SequenceEqual(bytes)) return e.Text!;
        string text = System.Text.Encoding.UTF8.GetString(p, length);
        e.Address = address;
        e.Bytes = span.ToArray();
        e.Text = text;
        return text;
    }
}
