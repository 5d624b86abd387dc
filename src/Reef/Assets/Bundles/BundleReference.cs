namespace Reef.Assets;

/// <summary>
/// A reference from one bundle entry to an object by name, in the same bundle (empty bundle name) or in
/// another bundle, which must be loaded for the reference to resolve.
/// </summary>
public readonly record struct BundleReference(string BundleName, string ObjectName)
{
    /// <summary>A reference to an object of the same bundle.</summary>
    public static BundleReference Local(string objectName) => new("", objectName);

    /// <summary>Whether the reference points into the bundle that holds it.</summary>
    public bool IsLocal => string.IsNullOrEmpty(BundleName);
}
