using System.Text;
using Reef.Core;
using Object = Reef.Core.Object;

namespace Reef.Assets;

/// <summary>What a decoder gets for one entry: its table record, its bytes on demand and its references resolved.</summary>
public sealed class BundleEntryContext
{
    internal BundleEntryContext(AssetBundle bundle, BundleEntry entry)
    {
        Bundle = bundle;
        Entry = entry;
    }

    /// <summary>The bundle the entry belongs to.</summary>
    public AssetBundle Bundle { get; }

    /// <summary>The entry's table record.</summary>
    public BundleEntry Entry { get; }

    /// <summary>The entry's bytes, read from the bundle stream now; null (logged) when the read fails, which also marks the entry damaged.</summary>
    public byte[]? ReadBytes()
    {
        var bytes = Bundle.ReadEntryBytes(Entry);
        if (bytes is null) MarkDamaged();
        return bytes;
    }

    /// <summary>
    /// Tells the bundle that the entry's own bytes do not decode, so that later requests while the bundle stays
    /// loaded answer null at once instead of decoding again. The decoder logs the reason once, when it finds it.
    /// Not for failures that depend on other entries or bundles, which may load later.
    /// </summary>
    public void MarkDamaged() => Bundle.MarkDamaged(Entry);

    /// <summary>The entry's bytes as UTF-8 text; null when the read fails.</summary>
    public string? ReadText()
    {
        var bytes = ReadBytes();
        if (bytes is null) return null;
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    /// <summary>
    /// The object of reference number index, of the given type: from this bundle, or from the loaded bundle the
    /// reference names. Null with a warning when that bundle is not loaded or holds no such object.
    /// </summary>
    public Object? LoadReference(int index, Type type)
    {
        if ((uint)index >= (uint)Entry.References.Count)
        {
            Debug.LogWarning("AssetBundle " + Bundle.name + ": object '" + Entry.Name + "' has no reference " + index);
            return null;
        }
        return Bundle.ResolveReference(Entry, Entry.References[index], type);
    }

    /// <summary>The object of reference number index as a T, or null.</summary>
    public T? LoadReference<T>(int index) where T : Object => LoadReference(index, typeof(T)) as T;
}
