namespace Reef.Assets;

/// <summary>Resolves asset references of documents by name (bundle-relative) and expected type.</summary>
public interface IAssetResolver
{
    /// <summary>The asset named <paramref name="name"/> of <paramref name="type"/> (or derived), or null when there is none.</summary>
    Reef.Core.Object? Resolve(string name, Type type);
}
