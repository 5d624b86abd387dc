using AssetManager;
using Reef.Core;

namespace Shoal;

/// <summary>
/// The asset map and dependency table as stored files: the table payload inside the content envelope under the
/// table's fixed key name. Sealing is the build's half; opening is the host's, and it says at error level which
/// of the two ways a file failed (did not decipher, or deciphered but did not parse), since either leaves the game
/// without its tables.
/// </summary>
public static class ContentTableFiles
{
    /// <summary>File name of the asset map in the game's folder of the live source folder.</summary>
    public const string AssetMapFileName = "assetbundle_map.bytes";

    /// <summary>File name of the dependency table beside the asset map.</summary>
    public const string DependenceFileName = "assetbundle_depend.bytes";

    /// <summary>The stored file of an asset map under <paramref name="keys"/>.</summary>
    public static byte[] SealAssetMap(AssetBundleMap map, ContentKeys keys)
    {
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(keys);
        return ContentEnvelope.Seal(Payload(map.Write), keys.AssetMapKeyName, keys);
    }

    /// <summary>The stored file of a dependency table under <paramref name="keys"/>.</summary>
    public static byte[] SealDependence(AssetBundleDependence table, ContentKeys keys)
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(keys);
        return ContentEnvelope.Seal(Payload(table.Write), keys.DependencyTableKeyName, keys);
    }

    /// <summary>Opens a stored asset map under the host's keys; null, after an error line naming <paramref name="source"/>, when it fails.</summary>
    public static AssetBundleMap? OpenAssetMap(byte[] fileBytes, string source) => OpenAssetMap(fileBytes, source, EncryptConfig.Keys);

    /// <summary>Opens a stored asset map under <paramref name="keys"/>; null, after an error line naming <paramref name="source"/>, when it fails.</summary>
    public static AssetBundleMap? OpenAssetMap(byte[] fileBytes, string source, ContentKeys keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var payload = Decipher(fileBytes, keys.AssetMapKeyName, keys, "asset map", source);
        return payload is null ? null : Parsed(AssetBundleMap.Read(Reader(payload)), "asset map", source);
    }

    /// <summary>Opens a stored dependency table under the host's keys; null, after an error line naming <paramref name="source"/>, when it fails.</summary>
    public static AssetBundleDependence? OpenDependence(byte[] fileBytes, string source) => OpenDependence(fileBytes, source, EncryptConfig.Keys);

    /// <summary>Opens a stored dependency table under <paramref name="keys"/>; null, after an error line naming <paramref name="source"/>, when it fails.</summary>
    public static AssetBundleDependence? OpenDependence(byte[] fileBytes, string source, ContentKeys keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var payload = Decipher(fileBytes, keys.DependencyTableKeyName, keys, "dependency table", source);
        return payload is null ? null : Parsed(AssetBundleDependence.Read(Reader(payload)), "dependency table", source);
    }

    private static byte[]? Decipher(byte[] fileBytes, string keyName, ContentKeys keys, string what, string source)
    {
        ArgumentNullException.ThrowIfNull(fileBytes);
        var payload = ContentEnvelope.Open(fileBytes, keyName, keys);
        if (payload is null)
            Debug.LogError("the " + what + " " + source + " did not decipher");
        return payload;
    }

    private static T? Parsed<T>(T? table, string what, string source)
        where T : class
    {
        // The reader has logged the exception; this line says what it cost.
        if (table is null)
            Debug.LogError("the " + what + " " + source + " deciphered but did not parse");
        return table;
    }

    private static BinaryReader Reader(byte[] payload) => new(new MemoryStream(payload, writable: false));

    private static byte[] Payload(Action<BinaryWriter> write)
    {
        var ms = new MemoryStream();
        using (var bw = new BinaryWriter(ms, System.Text.Encoding.UTF8, leaveOpen: true))
            write(bw);
        return ms.ToArray();
    }
}
