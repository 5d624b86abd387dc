using Reef.Core;

namespace Shoal;

/// <summary>
/// The host's content keys. On first use they are read from the settings file next to the shipped content (the
/// build tool puts it there, with the values it enciphered with); without that file the built-in defaults apply.
/// Constant afterwards, except that the player may hand in the keys of the content it was pointed at before
/// anything is read.
/// </summary>
public static class EncryptConfig
{
    static EncryptConfig() => StaticState.Register(typeof(EncryptConfig), Reset);

    private static ContentKeys? keys;

    /// <summary>The keys in force.</summary>
    public static ContentKeys Keys
    {
        get
        {
            var k = Volatile.Read(ref keys);
            if (k is not null)
                return k;
            Interlocked.CompareExchange(ref keys, LoadShipped(), null);
            return keys!;
        }
    }

    /// <summary>The 24-byte magic code (a copy).</summary>
    public static byte[] MagicCode => Keys.MagicCode;

    /// <summary>The magic code decoded as UTF-8.</summary>
    public static string MagicCodeStr => Keys.MagicCodeStr;

    /// <summary>The four-character salt, "vqe-" by default.</summary>
    public static string Salt => Keys.Salt;

    /// <summary>Puts <paramref name="contentKeys"/> in force, in place of the shipped settings file.</summary>
    public static void Configure(ContentKeys contentKeys)
    {
        ArgumentNullException.ThrowIfNull(contentKeys);
        Volatile.Write(ref keys, contentKeys);
    }

    /// <summary>The content key of <paramref name="name"/>: salt, "_", name, "_", magic code text; a null name counts as empty.</summary>
    public static string GetKey(string? name) => Keys.GetKey(name);

    /// <summary>
    /// Everything after the first 24 bytes, as a new array; an input of 24 bytes or fewer is returned itself.
    /// A null input throws.
    /// </summary>
    public static byte[] RemoveMagicHeader(byte[] fileBytes)
    {
        ArgumentNullException.ThrowIfNull(fileBytes);
        var body = MagicBody(fileBytes);
        return body.Length == fileBytes.Length ? fileBytes : body.ToArray();
    }

    /// <summary>What <see cref="RemoveMagicHeader"/> gives, where it lies in <paramref name="fileBytes"/>, without a copy.</summary>
    internal static ReadOnlySpan<byte> MagicBody(byte[] fileBytes) =>
        fileBytes.Length <= ContentKeys.MagicCodeLength ? fileBytes : fileBytes.AsSpan(ContentKeys.MagicCodeLength);

    /// <summary>Forgets the keys so the next use reads the settings again; for tests.</summary>
    internal static void Reset() => Volatile.Write(ref keys, null);

    private static ContentKeys LoadShipped()
    {
        var path = ShippedKeysPath();
        if (path is null)
            return ContentKeys.Default;
        try
        {
            return ContentKeys.Load(path);
        }
        catch (Exception e)
        {
            // Content enciphered with other keys will not open; say why here rather than leave a bare null later.
            Debug.LogError("EncryptConfig: " + e.Message + "; using the built-in content keys");
            return ContentKeys.Default;
        }
    }

    // The build tool writes the settings it enciphered with into the shipped folder, the streaming assets folder.
    private static string? ShippedKeysPath()
    {
        var streaming = ResourceLoaderConfig.ReportedStreamingAssetsPath;
        return string.IsNullOrEmpty(streaming) ? null : Path.Combine(streaming, ContentKeys.FileName);
    }
}
