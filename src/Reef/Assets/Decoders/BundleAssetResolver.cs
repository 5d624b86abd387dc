using Object = Reef.Core.Object;

namespace Reef.Assets;

/// <summary>
/// Resolves the asset names of a document stored in a bundle. A name that one of the entry's references
/// carries (whole, or without folders and extension) goes through that reference, into whichever loaded bundle
/// it names; any other name is looked up among the objects of the entry's own bundle. Nothing else is searched,
/// so a document only reaches other bundles through the references it was written with.
/// </summary>
public sealed class BundleAssetResolver : IAssetResolver
{
    private readonly BundleEntryContext context;

    /// <summary>A resolver for the document stored in the entry of <paramref name="context"/>.</summary>
    public BundleAssetResolver(BundleEntryContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        this.context = context;
    }

    /// <summary>The bundle whose document this resolver serves.</summary>
    public AssetBundle bundle => context.Bundle;

    /// <inheritdoc />
    public Object? Resolve(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (string.IsNullOrEmpty(name)) return null;
        var index = FindReference(name);
        if (index >= 0) return context.LoadReference(index, type);
        return context.Bundle.LoadAsset(name, type);
    }

    // Whole names first, so that a short name never shadows a reference given in full.
    private int FindReference(string name)
    {
        var references = context.Entry.References;
        for (var i = 0; i < references.Count; i++)
        {
            if (string.Equals(references[i].ObjectName, name, StringComparison.Ordinal)) return i;
        }
        for (var i = 0; i < references.Count; i++)
        {
            if (string.Equals(BundleEntry.ShortNameOf(references[i].ObjectName), name, StringComparison.Ordinal)) return i;
        }
        return -1;
    }
}
