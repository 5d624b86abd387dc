namespace Reef.Assets;

/// <summary>One object of a bundle's table of contents: where its bytes are and what it refers to.</summary>
public sealed class BundleEntry
{
    internal BundleEntry(int index, string name, BundleObjectType type, long offset, long length, BundleReference[] references)
    {
        Index = index;
        Name = name;
        Type = type;
        Offset = offset;
        Length = length;
        References = references;
    }

    /// <summary>Position in the table; the main object is 0.</summary>
    public int Index { get; }

    /// <summary>The entry's name, unique within its bundle.</summary>
    public string Name { get; }

    /// <summary>The type tag.</summary>
    public BundleObjectType Type { get; }

    /// <summary>Absolute offset of the entry's bytes in the bundle stream.</summary>
    public long Offset { get; }

    /// <summary>Number of bytes.</summary>
    public long Length { get; }

    /// <summary>References to other objects, in the order the writer gave them.</summary>
    public IReadOnlyList<BundleReference> References { get; }

    /// <summary>The name's last '/' segment without its extension, which decoded objects are named by.</summary>
    public string ShortName => ShortNameOf(Name);

    internal static string ShortNameOf(string name)
    {
        var slash = name.LastIndexOf('/');
        var file = slash >= 0 ? name[(slash + 1)..] : name;
        var dot = file.LastIndexOf('.');
        return dot > 0 ? file[..dot] : file;
    }
}
